/*
 * Compares two tab classes with a common base: the game's own and the library's, named through
 * aliases because both are called UITabs. Tabs builds pages and outlines for either class and runs
 * the first frame, which applies the configured tab. Shown then turns active states into an array,
 * so each check covers every page at once. The classes agree on cycling but differ on -1, which
 * the game's accepts and the library's rejects.
 */
using Apexline.Game.Core;
using LibraryTabs = StrataUtils.Runtime.UITabs;
using UITabsBase = StrataUtils.Runtime.UITabsBase;


namespace Apexline.Tests.Game.Core;

public class UITabsTests
{
    /// <summary>Tabs of n pages (with outlines unless told not), page `current` configured, started.</summary>
    static T Tabs<T>(TestHost t, int n, int current = 0, bool outlines = true) where T : UITabsBase, new()
    {
        var tabs = new SceneObject("Tabs").AddComponent<T>();
        // Set before the frame below, because the first frame reads the index and the arrays to
        // decide what to show.
        tabs.currentTab = current;
        tabs.tabs = Enumerable.Range(0, n).Select(i => new SceneObject("Page " + i, tabs.Transform)).ToArray();
        if (outlines) tabs.tabSelectorOutlines = Enumerable.Range(0, n).Select(i => new SceneObject("Outline " + i, tabs.Transform)).ToArray();
        t.RunFrames(1);
        return tabs;
    }

    static bool[] Shown(SceneObject[] objects) => objects.Select(o => o.ActiveSelf).ToArray();

    [Fact]
    public void TheFirstFrameShowsOnlyTheConfiguredTab()
    {
        using var t = new TestHost();
        var tabs = Tabs<Apexline.Game.Core.UITabs>(t, 3, current: 1);
        Assert.Equal([false, true, false], Shown(tabs.tabs));
        Assert.Equal([false, true, false], Shown(tabs.tabSelectorOutlines));
        // This case also leaves the outlines unset, so the first frame must manage without them.
        var none = Tabs<Apexline.Game.Core.UITabs>(t, 2, current: -1, outlines: false);
        Assert.Equal([false, false], Shown(none.tabs));
    }

    [Fact]
    public void MinusOneHidesEveryPageAndCyclingOnShowsTheFirst()
    {
        using var t = new TestHost();
        var tabs = Tabs<Apexline.Game.Core.UITabs>(t, 3);
        tabs.SetTab(-1);
        Assert.Equal(-1, tabs.currentTab);
        Assert.Equal([false, false, false], Shown(tabs.tabs));
        Assert.Equal([false, false, false], Shown(tabs.tabSelectorOutlines));
        // From -1 one step forward lands on 0, so cycling needs no special start after hiding.
        tabs.CycleTab(1);
        Assert.Equal([true, false, false], Shown(tabs.tabs));
        Assert.Equal([true, false, false], Shown(tabs.tabSelectorOutlines));
    }

    /// <summary>
    /// With three pages, 0 + 4 = 4 wraps to 1, and 0 - 1 = -1 becomes 2 by adding 3. The last case,
    /// 1 - 2 = -1, also ends at 2.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(0, 4, 1)]
    [InlineData(1, -2, 2)] // one wrap going back
    public void CyclingWrapsRoundThePages(int from, int dir, int expected)
    {
        using var t = new TestHost();
        foreach (var tabs in new UITabsBase[] { Tabs<Apexline.Game.Core.UITabs>(t, 3, from), Tabs<LibraryTabs>(t, 3, from) })
        {
            tabs.CycleTab(dir);
            Assert.Equal(expected, tabs.currentTab);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == expected).ToArray(), Shown(tabs.tabs));
        }
    }

    [Fact]
    public void TogglingTheCurrentTabHidesAndShowsItsPageButNeverTheOutline()
    {
        using var t = new TestHost();
        var tabs = Tabs<Apexline.Game.Core.UITabs>(t, 3);
        // Naming the current tab flips only its page; the outline still marks tab 0 while nothing
        // is shown.
        tabs.SetOrToggleTab(0);
        Assert.Equal([false, false, false], Shown(tabs.tabs));
        Assert.Equal([true, false, false], Shown(tabs.tabSelectorOutlines));
        tabs.SetOrToggleTab(0);
        Assert.Equal([true, false, false], Shown(tabs.tabs));
        // Another index switches the page and currentTab, but the outline stays on tab 0, unlike
        // with SetTab.
        tabs.SetOrToggleTab(2);
        Assert.Equal(2, tabs.currentTab);
        Assert.Equal([false, false, true], Shown(tabs.tabs));
        Assert.Equal([true, false, false], Shown(tabs.tabSelectorOutlines));
    }

    [Fact]
    public void TheLibraryTabsTouchOnlyTheOldAndTheNewPage()
    {
        using var t = new TestHost();
        var tabs = Tabs<LibraryTabs>(t, 3);
        // Page 2 is switched on behind the component's back. SetTab(1) turns off page 0 and turns
        // on page 1, so page 2 stays visible.
        tabs.tabs[2].SetActive(true);
        tabs.SetTab(1);
        Assert.Equal([false, true, true], Shown(tabs.tabs));
        Assert.Equal([false, true, false], Shown(tabs.tabSelectorOutlines));
        var none = Tabs<LibraryTabs>(t, 2, current: -1);
        // There is no old page to hide at -1, and the call must still show the new one.
        none.SetTab(1);
        Assert.Equal([false, true], Shown(none.tabs));
    }

    [Fact]
    public void ATabThatIsNotThereStopsTheCallUntouched()
    {
        using var t = new TestHost();
        var game = Tabs<Apexline.Game.Core.UITabs>(t, 3);
        var library = Tabs<LibraryTabs>(t, 3);
        // With three pages, 3 is the first index past the end. The states are read after the
        // throws to show that the index is rejected before a page or outline changes.
        Assert.Throws<ArgumentOutOfRangeException>(() => game.SetTab(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => library.SetTab(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => game.SetOrToggleTab(5));
        Assert.Equal([true, false, false], Shown(game.tabs));
        Assert.Equal([true, false, false], Shown(library.tabs));
    }
}
