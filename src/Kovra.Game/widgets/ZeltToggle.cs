using Kovra.Engine;

namespace Kovra.Utils
{
    /// <summary>
    /// One of a group of views of which exactly one shows (a lighter cousin of tabs). A toggle decides once, when
    /// it starts, whether it is the one shown: the first to start in a group without a current toggle shows, the
    /// others hide.
    /// </summary>
    public class ZeltToggle : MonoBehaviour
    {
        public ZeltToggleGroup? group;
        public ZeltToggleEffect? effect;

        /// <summary>Whether the toggle's own object is active; setting goes through the effect when there is one.</summary>
        public bool Visible
        {
            get => gameObject.activeSelf;
            set
            {
                if (effect is not null && !effect.IsDestroyed)
                {
                    if (value) effect.Visable(); else effect.Disable();
                }
                else gameObject.SetActive(value);
            }
        }

        protected override void Start()
        {
            if (group is null || group.IsDestroyed)
            {
                Log.Error(gameObject.name);
                return;
            }
            if (!gameObject.activeSelf) return;
            if (group.current is null || group.current.IsDestroyed) Show();
            else if (group.current != this) gameObject.SetActive(false);
        }

        public virtual void Show()
        {
            if (group is null || group.IsDestroyed) { Log.Error(gameObject.name); return; }
            group.ChangeTab(this);
        }

        public void Hide()
        {
            if (group is null || group.IsDestroyed) { Log.Error(gameObject.name); return; }
            group.HideTab(this);
        }
    }

    /// <summary>Keeps track of the one toggle shown.</summary>
    public class ZeltToggleGroup : MonoBehaviour
    {
        public ZeltToggle? current;

        public ZeltToggle? Current => current;

        /// <summary>Hides the current toggle and shows the given one in its place.</summary>
        public void ChangeTab(ZeltToggle toggle)
        {
            if (toggle is null) return;
            if (current is not null && !current.IsDestroyed) current.Visible = false;
            current = toggle;
            toggle.Visible = true;
        }

        /// <summary>Hides the toggle; the group is left without a current one when it was the current one.</summary>
        public void HideTab(ZeltToggle toggle)
        {
            if (toggle is null) return;
            if (current == toggle) current = null;
            toggle.Visible = false;
        }
    }

    /// <summary>How a toggle appears and disappears; by default its own object is switched on and off.</summary>
    public class ZeltToggleEffect : MonoBehaviour
    {
        public virtual void Visable() => gameObject.SetActive(true);
        public virtual void Disable() => gameObject.SetActive(false);
    }
}
