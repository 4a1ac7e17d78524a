/*
 * Drives a text field as a player would, with clicks, keys and the clipboard, and checks its text,
 * its editing state and its events. Field builds one on a canvas; a frame must run before a click,
 * because the click is aimed at the rectangle that layout gives the field. Setting the text,
 * typing and pasting all have to respect the content type and the limit.
 */
using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit. The field is picked up inside the build callback, which must
    /// have run by the time the outer call returns.
    /// </summary>
    static InputField Field(ContentType type = ContentType.Standard, int limit = 0)
    {
        Screen.SetSize(1280, 720);
        var root = ScreenBuilder.Canvas("C");
        InputField? f = null;
        root.InputField("F", "", "hint", limit, type, build: n => { n.At(new(0.5f, 0.5f), 500, 64); f = n.Get<InputField>(); });
        return f!;
    }

    /// <summary>
    /// The limit counts whole characters, not UTF-16 units: three emoji fit in a limit of 3
    /// although they take six units. Half of a surrogate pair becomes U+FFFD, a minus sign is kept
    /// only at the start, and only the first decimal point survives.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "Hello, wörld!", "Hello, wörld!")]
    [InlineData(ContentType.Standard, 5, "Hello, world", "Hello")]
    [InlineData(ContentType.Standard, 0, "tab\there\nnew\u0000line\u2028", "tabherenewline")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3-4.5", "-12345")]
    [InlineData(ContentType.IntegerNumber, 3, "98765", "987")]
    [InlineData(ContentType.DecimalNumber, 0, "-3.14.15e2", "-3.14152")]
    [InlineData(ContentType.DecimalNumber, 0, "1-2", "12")]
    [InlineData(ContentType.Alphanumeric, 0, "Car #7 ünïcode_x", "Car7ncodex")]
    [InlineData(ContentType.Standard, 3, "😀😀😀😀", "😀😀😀")]
    [InlineData(ContentType.Standard, 2, "a\uD800b", "a\uFFFD")]
    public void TextKeepsToItsTypeAndLimit(ContentType type, int limit, string given, string expected)
    {
        using var host = new TestHost();
        var f = Field(type, limit);
        f.Text = given;
        Assert.Equal(expected, f.Text);
        f.Text = "";
        // The same input again through insertion at the caret, which has to filter and cut exactly
        // as assignment does.
        f.Insert(given);
        Assert.Equal(expected, f.Text);
    }

    [Fact]
    public void TypingEditsAtTheCaretAndSubmitEndsEditing()
    {
        using var host = new TestHost();
        var input = new UiInput(host);
        var f = Field(limit: 10);
        var submitted = new List<string>();
        var ended = new List<string>();
        var changed = new List<string>();
        f.Submitted.Add(submitted.Add);
        f.EditEnded.Add(ended.Add);
        f.ValueChanged.Add(changed.Add);
        host.RunFrames(1);
        input.Click(f.GetComponent<LayoutRect>()!.ScreenRect.Center);
        Assert.True(f.IsEditing);
        input.Type("Racer");
        // Two steps left from the end put the caret between "Rac" and "er", where the X goes in.
        input.Keys(KeyCode.LeftArrow);
        input.Keys(KeyCode.LeftArrow);
        input.Type("X");
        Assert.Equal("RacXer", f.Text);
        // Backspace takes the X before the caret and Delete the e after it, leaving "Racr".
        input.Keys(KeyCode.Backspace);
        input.Keys(KeyCode.Delete);
        Assert.Equal("Racr", f.Text);
        input.Type("0123456789"); // only six more fit
        Assert.Equal(10, f.Text.Length);
        input.Keys(KeyCode.Return);
        Assert.False(f.IsEditing);
        // Return raises both events, once each, with the final text.
        Assert.Equal([f.Text], submitted);
        Assert.Equal([f.Text], ended);
        Assert.Equal(f.Text, changed[^1]);
    }

    [Fact]
    public void ClipboardCopiesCutsAndPastesWithinTheLimit()
    {
        using var host = new TestHost();
        // A window test earlier in the run leaves its window's clipboard installed: use one of our own.
        Application.SetClipboard(new MemoryClipboard());
        var input = new UiInput(host);
        var f = Field(ContentType.IntegerNumber, 8);
        host.RunFrames(1);
        input.Click(f.GetComponent<LayoutRect>()!.ScreenRect.Center);
        input.Type("1234");
        input.Keys(KeyCode.LeftControl, KeyCode.A);
        input.Keys(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("1234", Application.Clipboard);
        input.Keys(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal("", f.Text);
        // A huge paste with letters at its end: only the first eight digits may go in.
        Application.Clipboard = new string('7', 1_000_000) + "abc";
        input.Keys(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("77777777", f.Text);
        // At the start a minus sign is valid in an integer field, so only the limit can keep it
        // out.
        input.Keys(KeyCode.Home);
        input.Type("-");
        Assert.Equal("77777777", f.Text); // full: nothing more goes in
    }

    [Fact]
    public void ClickElsewhereEndsEditingAndEscapeToo()
    {
        using var host = new TestHost();
        var input = new UiInput(host);
        var f = Field();
        var ended = 0;
        f.EditEnded.Add(_ => ended++);
        host.RunFrames(1);
        var c = f.GetComponent<LayoutRect>()!.ScreenRect.Center;
        input.Click(c);
        // A point near the corner of the screen, well away from the centred field.
        input.Click(new(5, 5));
        Assert.False(f.IsEditing);
        input.Click(c);
        input.Keys(KeyCode.Escape);
        Assert.False(f.IsEditing);
        // One for each way of leaving the field: clicking elsewhere and Escape both raise the
        // event.
        Assert.Equal(2, ended);
    }
}
