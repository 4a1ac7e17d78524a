using System.Globalization;
using System.Numerics;
using System.Text;

namespace Apexline.Engine;

/// <summary>
/// Input played back frame by frame: a list of changes, each at a frame counted from the first read
/// (0). Held keys, axes, the mouse and touches stay as set until changed; text and scrolling last one
/// frame. Drives the headless host in tests; <see cref="InputRecorder"/> writes the same form from a
/// real session. The text form has one change per line: "FRAME down KEY", "FRAME up KEY",
/// "FRAME axis NAME VALUE", "FRAME mouse X Y", "FRAME scroll X Y", "FRAME text TEXT",
/// "FRAME touch ID X Y", "FRAME release ID", "FRAME connect NAME", "FRAME disconnect NAME";
/// '#' starts a comment.
/// </summary>
public sealed class InputScript : IInputDevice
{
    readonly SortedDictionary<int, List<Change>> changes = new();
    InputFrame state = new();
    int frame;

    enum Op { Down, Up, Axis, Mouse, Scroll, Text, Touch, Release, Connect, Disconnect }

    readonly record struct Change(Op Op, string Arg, float A, float B);

    /// <summary>Frames read so far.</summary>
    public int Frame => frame;

    /// <summary>The last frame that changes anything (-1 for an empty script).</summary>
    public int LastFrame => changes.Count == 0 ? -1 : changes.Keys.Max();

    InputScript Add(int at, Change c)
    {
        if (at < 0) throw new ArgumentOutOfRangeException(nameof(at));
        if (!changes.TryGetValue(at, out var l)) changes[at] = l = new();
        l.Add(c);
        return this;
    }

    public InputScript Press(int at, KeyCode k) => Add(at, new(Op.Down, k.ToString(), 0, 0));
    public InputScript Release(int at, KeyCode k) => Add(at, new(Op.Up, k.ToString(), 0, 0));

    /// <summary>Holds a key from one frame for a number of frames.</summary>
    public InputScript Hold(int at, KeyCode k, int frames) => Press(at, k).Release(at + Math.Max(1, frames), k);

    /// <summary>Sets a raw named axis (a controller axis) from a frame on.</summary>
    public InputScript Axis(int at, string name, float value) => Add(at, new(Op.Axis, name, value, 0));
    public InputScript Mouse(int at, Vector2 p) => Add(at, new(Op.Mouse, "", p.X, p.Y));
    public InputScript Scroll(int at, Vector2 d) => Add(at, new(Op.Scroll, "", d.X, d.Y));
    public InputScript Type(int at, string text) => Add(at, new(Op.Text, text, 0, 0));
    public InputScript Touch(int at, int id, Vector2 p) => Add(at, new(Op.Touch, id.ToString(CultureInfo.InvariantCulture), p.X, p.Y));
    public InputScript Lift(int at, int id) => Add(at, new(Op.Release, id.ToString(CultureInfo.InvariantCulture), 0, 0));
    public InputScript Connect(int at, string controller) => Add(at, new(Op.Connect, controller, 0, 0));
    public InputScript Disconnect(int at, string controller) => Add(at, new(Op.Disconnect, controller, 0, 0));

    /// <summary>Starts playback again from frame 0 with nothing held.</summary>
    public void Rewind()
    {
        frame = 0;
        state = new InputFrame();
    }

    public InputFrame Read()
    {
        var f = state.Clone();
        var before = state.MousePosition;
        if (changes.TryGetValue(frame, out var list))
            foreach (var c in list) Apply(f, c);
        f.MouseDelta = f.MousePosition - before;
        frame++;
        state = f;
        return f;
    }

    static void Apply(InputFrame f, Change c)
    {
        switch (c.Op)
        {
            case Op.Down: f.Down.Add(Enum.Parse<KeyCode>(c.Arg)); break;
            case Op.Up: f.Down.Remove(Enum.Parse<KeyCode>(c.Arg)); break;
            case Op.Axis: f.Axes[c.Arg] = c.A; break;
            case Op.Mouse: f.MousePosition = new Vector2(c.A, c.B); break;
            case Op.Scroll: f.Scroll = new Vector2(c.A, c.B); break;
            case Op.Text: f.Text += c.Arg; break;
            case Op.Touch:
                {
                    int id = int.Parse(c.Arg, CultureInfo.InvariantCulture);
                    f.Touches.RemoveAll(t => t.Id == id);
                    f.Touches.Add(new TouchPoint(id, new Vector2(c.A, c.B)));
                    break;
                }
            case Op.Release:
                {
                    int id = int.Parse(c.Arg, CultureInfo.InvariantCulture);
                    f.Touches.RemoveAll(t => t.Id == id);
                    break;
                }
            case Op.Connect: if (!f.Controllers.Contains(c.Arg)) f.Controllers.Add(c.Arg); break;
            case Op.Disconnect:
                // An unplugged controller leaves nothing held behind: its axes fall back to rest.
                f.Controllers.Remove(c.Arg);
                if (f.Controllers.Count == 0)
                {
                    foreach (var k in f.Axes.Keys.Where(k => k.StartsWith("joy_", StringComparison.Ordinal)).ToList()) f.Axes.Remove(k);
                    f.Down.RemoveWhere(k => k is >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton19);
                }
                break;
        }
    }

    /// <summary>The script in its text form.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        foreach (var (at, list) in changes)
            foreach (var c in list)
            {
                string f = at.ToString(CultureInfo.InvariantCulture);
                string a = c.A.ToString("R", CultureInfo.InvariantCulture), b = c.B.ToString("R", CultureInfo.InvariantCulture);
                sb.Append(c.Op switch
                {
                    Op.Down => $"{f} down {c.Arg}",
                    Op.Up => $"{f} up {c.Arg}",
                    Op.Axis => $"{f} axis {c.Arg} {a}",
                    Op.Mouse => $"{f} mouse {a} {b}",
                    Op.Scroll => $"{f} scroll {a} {b}",
                    Op.Text => $"{f} text {Escape(c.Arg)}",
                    Op.Touch => $"{f} touch {c.Arg} {a} {b}",
                    Op.Release => $"{f} release {c.Arg}",
                    Op.Connect => $"{f} connect {Escape(c.Arg)}",
                    _ => $"{f} disconnect {Escape(c.Arg)}",
                }).Append('\n');
            }
        return sb.ToString();
    }

    static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("#", "\\h");
    static string Unescape(string s) => s.Replace("\\h", "#").Replace("\\n", "\n").Replace("\\\\", "\\");

    /// <summary>Reads the text form. Throws <see cref="FormatException"/> naming the line of the first bad change.</summary>
    public static InputScript Parse(string text)
    {
        var s = new InputScript();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            int hash = raw.IndexOf('#');
            string line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var p = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                if (p.Length < 2) throw new FormatException("missing change");
                int at = int.Parse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
                if (at < 0) throw new FormatException("negative frame");
                string rest = p.Length > 2 ? p[2] : "";
                var w = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                switch (p[1])
                {
                    case "down": s.Press(at, Key(rest)); break;
                    case "up": s.Release(at, Key(rest)); break;
                    case "axis": s.Axis(at, Need(w, 2)[0], Num(w[1])); break;
                    case "mouse": s.Mouse(at, new Vector2(Num(Need(w, 2)[0]), Num(w[1]))); break;
                    case "scroll": s.Scroll(at, new Vector2(Num(Need(w, 2)[0]), Num(w[1]))); break;
                    case "text": s.Type(at, Unescape(rest)); break;
                    case "touch": s.Touch(at, (int)Num(Need(w, 3)[0]), new Vector2(Num(w[1]), Num(w[2]))); break;
                    case "release": s.Lift(at, (int)Num(Need(w, 1)[0])); break;
                    case "connect": s.Connect(at, Unescape(rest)); break;
                    case "disconnect": s.Disconnect(at, Unescape(rest)); break;
                    default: throw new FormatException("unknown change '" + p[1] + "'");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                throw new FormatException("Input script line " + lineNo + ": " + e.Message, e);
            }
        }
        return s;

        static string[] Need(string[] w, int n) => w.Length >= n ? w : throw new FormatException("expected " + n + " values");

        static float Num(string v) =>
            float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : throw new FormatException("bad number '" + v + "'");

        static KeyCode Key(string v) =>
            Enum.TryParse<KeyCode>(v.Trim(), false, out var k) && Enum.IsDefined(k) && !int.TryParse(v, out _) ? k : throw new FormatException("unknown key '" + v + "'");
    }
}

/// <summary>Passes a device's input through and records every change as an <see cref="InputScript"/>.</summary>
public sealed class InputRecorder(IInputDevice device) : IInputDevice
{
    readonly InputScript script = new();
    InputFrame last = new();
    int frame;

    public InputScript Script => script;

    public InputFrame Read()
    {
        var f = device.Read();
        foreach (var k in f.Down) if (!last.Down.Contains(k)) script.Press(frame, k);
        foreach (var k in last.Down) if (!f.Down.Contains(k)) script.Release(frame, k);
        foreach (var (n, v) in f.Axes) if (!last.Axes.TryGetValue(n, out var o) || o != v) script.Axis(frame, n, v);
        foreach (var (n, _) in last.Axes) if (!f.Axes.ContainsKey(n)) script.Axis(frame, n, 0f);
        if (f.MousePosition != last.MousePosition) script.Mouse(frame, f.MousePosition);
        if (f.Scroll != Vector2.Zero) script.Scroll(frame, f.Scroll);
        if (f.Text.Length > 0) script.Type(frame, f.Text);
        foreach (var (id, p) in f.Touches) if (!last.Touches.Contains(new TouchPoint(id, p))) script.Touch(frame, id, p);
        foreach (var (id, _) in last.Touches) if (!f.Touches.Exists(t => t.Id == id)) script.Lift(frame, id);
        foreach (var c in f.Controllers) if (!last.Controllers.Contains(c)) script.Connect(frame, c);
        foreach (var c in last.Controllers) if (!f.Controllers.Contains(c)) script.Disconnect(frame, c);
        last = f.Clone();
        frame++;
        return f;
    }
}
