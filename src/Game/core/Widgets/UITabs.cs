namespace StrataUtils.Runtime
{
    /// <summary>
    /// Shows one page of a set at a time, with an optional selector outline per page. The game's
    /// tabs and the utility library's tabs differ only in how <see cref="SetTab"/> treats the pages.
    /// </summary>
    public abstract class UITabsBase : Component
    {
        /// <summary>The page shown; −1 for none.</summary>
        public int currentTab;
        public SceneObject[] tabs = [];
        /// <summary>One outline per page; may be empty.</summary>
        public SceneObject[] tabSelectorOutlines = [];

        protected override void OnStart() => FirstFrame();

        /// <summary>Before the first frame: each page and outline is shown exactly when it is the current one.</summary>
        protected virtual void FirstFrame()
        {
            for (int i = 0; i < tabs.Length; i++) tabs[i].SetActive(i == currentTab);
            for (int i = 0; i < tabSelectorOutlines.Length; i++) tabSelectorOutlines[i].SetActive(i == currentTab);
        }

        /// <summary>Shows page t.</summary>
        public abstract void SetTab(int t);

        /// <summary>On the current page, hides or shows it again; otherwise switches to page t. Outlines stay as they are.</summary>
        public void SetOrToggleTab(int t)
        {
            CheckPage(t);
            if (t == currentTab)
            {
                tabs[t].SetActive(!tabs[t].ActiveSelf);
                return;
            }
            if (IsPage(currentTab)) tabs[currentTab].SetActive(false);
            currentTab = t;
            tabs[t].SetActive(true);
        }

        /// <summary>Steps dir pages on; past the last comes the first, before the first comes the last (one wrap only going back).</summary>
        public void CycleTab(int dir)
        {
            int n = tabs.Length;
            int next = currentTab + dir;
            if (dir <= 0 && next < 0) next += n;
            if (dir >= 1 && next > n - 1) next %= n;
            SetTab(next);
        }

        protected bool IsPage(int t) => t >= 0 && t < tabs.Length;

        protected void CheckPage(int t)
        {
            if (!IsPage(t)) throw new ArgumentOutOfRangeException(nameof(t), t, Name + " has " + tabs.Length + " tabs");
        }
    }

    /// <summary>The utility library's tabs: switching touches only the old and the new page (and their outlines).</summary>
    public class UITabs : UITabsBase
    {
        public override void SetTab(int t)
        {
            CheckPage(t);
            if (tabSelectorOutlines.Length > 0)
            {
                // A page shown by none (−1) has no outline to switch off.
                if (currentTab >= 0 && currentTab < tabSelectorOutlines.Length) tabSelectorOutlines[currentTab].SetActive(false);
                tabSelectorOutlines[t].SetActive(true);
            }
            if (IsPage(currentTab)) tabs[currentTab].SetActive(false);
            currentTab = t;
            tabs[t].SetActive(true);
        }
    }
}

namespace Apexline.Game.Core
{
    /// <summary>The game's tabs: switching sets every page and outline, and −1 hides them all.</summary>
    public class UITabs : StrataUtils.Runtime.UITabsBase
    {
        public override void SetTab(int t)
        {
            if (t != -1) CheckPage(t);
            currentTab = t;
            for (int i = 0; i < tabs.Length; i++) tabs[i].SetActive(i == t);
            for (int i = 0; i < tabSelectorOutlines.Length; i++) tabSelectorOutlines[i].SetActive(i == t);
        }
    }
}
