using System.Text.RegularExpressions;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// Keyboard and gamepad on screens: the arrows (or the d-pad and stick) move a ring between the buttons and
    /// drop-downs of the top-most popup, or of the home screen when no popup is open, and the confirm key presses the
    /// ringed button. A ringed drop-down is the selected control, so it answers the keys itself while its list is
    /// open. In a stage or the village with no popup open, the back key opens the menu.
    /// </summary>
    public static class ScreenKeys
    {
        public const float RingInset = 8f;
        private static readonly Regex StageName = new(@"^z\d+map\d+$", RegexOptions.CultureInvariant);
        private static readonly Color RingColour = new(255, 214, 90);

        private static Selectable? s_focused;
        private static Image? s_ring;
        private static Vector2 s_lastAxes;
        private static readonly List<Selectable> s_buttons = new();
        // the controls under the screen, gathered every frame into the same list
        private static readonly List<Selectable> s_found = new();

        static ScreenKeys() { GameHost.OnHostCreated(_ => { s_focused = null; s_ring = null; s_lastAxes = Vector2.Zero; }); }

        /// <summary>The button the ring is on, if any.</summary>
        public static Button? Focused => FocusedControl as Button;

        /// <summary>The control the ring is on (a button or a drop-down), if any.</summary>
        public static Selectable? FocusedControl => s_focused is { IsDestroyed: false } f ? f : null;

        /// <summary>
        /// True while a control holds the keys: it took one this frame, or it is a drop-down with its list open. The
        /// screen then only notes where the arrows are, so a press that is still held when it lets go moves nothing.
        /// </summary>
        public static bool ControlHoldsKeys(VirtualInput input)
        {
            var ui = UIModule.Current;
            bool held = ui.NavigationTaken || ui.selectedGameObject?.GetComponent<Dropdown>() is { IsExpanded: true };
            if (held) s_lastAxes = new Vector2(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"));
            return held;
        }

        /// <summary>Handles this frame's keys; true when a button was pressed or the menu opened.</summary>
        public static bool Step(PopupManager manager, VirtualInput input)
        {
            var axes = new Vector2(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"));
            var last = s_lastAxes;
            s_lastAxes = axes;
            if (manager.loadingScene is { IsDestroyed: false } l && l.gameObject.activeInHierarchy) return false;
            if (UIModule.Current.selectedGameObject is { } sel && sel.GetComponent<InputField>() is not null) return false;

            var top = PopupKeys.TopPopup(manager);
            Transform? root = top is not null ? top.KeyRoot() : HomeController.Instance?.transform;
            if (root is null)
            {
                if (input.BackDown && InStageOrVillage()) { manager.OnShowScreen(PopupName.Menu); return true; }
                return false;
            }
            if (top is not null && (!top.IsShow || top.OnClick
                                    || top.blockRayscast is { IsDestroyed: false, activeInHierarchy: true })) return false;

            var dir = Vector2.Zero;
            if (axes.X != 0 && axes.X != last.X) dir = new Vector2(axes.X, 0);
            else if (axes.Y != 0 && axes.Y != last.Y) dir = new Vector2(0, axes.Y);
            if (top is PopupInventory bag && !bag.KeysOnButtons) return GridKeys(bag, root, dir);

            Collect(root);
            var focused = FocusedControl;
            if (focused is not null && !s_buttons.Contains(focused)) focused = null;
            if (dir != Vector2.Zero)
            {
                var next = focused is null ? First() : Neighbour(focused, dir);
                // back onto the bag's grid: the grid has the keys again, its selection where it was
                if (next is not null && top is PopupInventory back && back.InGrid(next))
                {
                    back.KeysOnButtons = false;
                    Unring();
                    return false;
                }
                if (next is not null) Focus(next);
                return false;
            }
            if (focused is Button button && input.GetButtonDown(PopupKeys.ConfirmButton))
            {
                button.Click();
                return true;
            }
            // a ringed drop-down let go of the keys at its last pick: confirm takes them back and opens its list
            if (focused is Dropdown dropdown && input.GetButtonDown(PopupKeys.ConfirmButton)
                && UIModule.Current.selectedGameObject != dropdown.gameObject)
            {
                dropdown.Show();
                return true;
            }
            return false;
        }

        /// <summary>
        /// The bag while its grid has the keys: the arrows move the selection through the cells; at the grid's edge
        /// they ring the nearest of the bag's own buttons that way (the tabs above, Sort, Sell and Outfit below), so
        /// every one of them can be reached. Confirm is the bag's main key, answered by the popup keys.
        /// </summary>
        private static bool GridKeys(PopupInventory bag, Transform root, Vector2 dir)
        {
            if (dir == Vector2.Zero || bag.ItemToSort is not null) return false;
            if (bag.MoveSelection((int)dir.X, (int)dir.Y)) return false;
            Collect(root);
            s_buttons.RemoveAll(b => bag.InGrid(b));
            if (Neighbour(bag.SelectionBox().center, dir, null) is { } leave)
            {
                bag.KeysOnButtons = true;
                Focus(leave);
            }
            return false;
        }

        /// <summary>The ring taken off whatever it is on.</summary>
        private static void Unring()
        {
            s_focused = null;
            if (s_ring is { IsDestroyed: false }) s_ring.gameObject.SetActive(false);
        }

        private static bool InStageOrVillage()
        {
            var name = GameHost.Current.Scenes.ActiveScene.name;
            return name == KovraUtils.VillageSceneName || StageName.IsMatch(name);
        }

        private static void Collect(Transform root)
        {
            s_buttons.Clear();
            root.gameObject.GetComponentsInChildren(s_found, false);
            foreach (var b in s_found)
            {
                if (b is not (Button or Dropdown)) continue;
                if (!b.isActiveAndEnabled || !b.IsInteractable() || b.name == "Overlay") continue;
                var r = b.rectTransform.WorldRect();
                if (r.width <= 1 || r.height <= 1) continue;
                s_buttons.Add(b);
            }
            s_found.Clear();
        }

        private static Vector2 Centre(Selectable b)
        {
            var r = b.rectTransform.WorldRect();
            return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        }

        /// <summary>The top-left button, where the ring starts.</summary>
        private static Selectable? First()
        {
            Selectable? best = null;
            float bestScore = float.MaxValue;
            foreach (var b in s_buttons)
            {
                var c = Centre(b);
                float score = -c.Y * 4 + c.X;
                if (score < bestScore) { bestScore = score; best = b; }
            }
            return best;
        }

        /// <summary>The nearest button lying in <paramref name="dir"/>, sideways distance counting double.</summary>
        public static Selectable? Neighbour(Selectable from, Vector2 dir) => Neighbour(Centre(from), dir, from);

        private static Selectable? Neighbour(Vector2 origin, Vector2 dir, Selectable? from)
        {
            Selectable? best = null;
            float bestScore = float.MaxValue;
            foreach (var b in s_buttons)
            {
                if (b == from) continue;
                var d = Centre(b) - origin;
                float along = Vector2.Dot(d, dir);
                if (along <= 1f) continue;
                float side = MathF.Abs(dir.X != 0 ? d.Y : d.X);
                float score = along + side * 2f;
                if (score < bestScore) { bestScore = score; best = b; }
            }
            return best;
        }

        public static void Focus(Selectable button)
        {
            // a drop-down holds the keys while the ring is on it, and lets them go when the ring moves on
            var ui = UIModule.Current;
            if (s_focused is Dropdown { IsDestroyed: false } left && left != button && ui.selectedGameObject == left.gameObject) ui.SetSelected(null);
            if (button is Dropdown dropdown) dropdown.Select();
            s_focused = button;
            if (s_ring is null || s_ring.IsDestroyed)
            {
                var rt = UIFactory.Element("Focus Ring", button.transform, Vector2.Zero);
                s_ring = rt.gameObject.AddComponent<Image>().Panel(Color.Transparent, RingColour, 22, 6);
                s_ring.raycastTarget = false;
            }
            s_ring.transform.SetParent(button.transform, false);
            s_ring.transform.SetAsLastSibling();
            s_ring.rectTransform.Stretch(-RingInset, -RingInset, -RingInset, -RingInset);
            s_ring.gameObject.SetActive(true);
            ScrollIntoView(button);
        }

        /// <summary>
        /// A ringed control in a scrolled list that lies wholly or partly outside the list's view is brought in, ring
        /// and all, so the keys never ring a control the player cannot see.
        /// </summary>
        private static void ScrollIntoView(Selectable control)
        {
            if (control.GetComponentInParent<ScrollRect>() is not { content: { IsDestroyed: false } content } scroll) return;
            if (content.transform.parent?.gameObject.GetComponent<RectTransform>() is not { } holder) return;
            var view = InSpaceOf(holder, (scroll.viewport is { IsDestroyed: false } v ? v : scroll.rectTransform).WorldRect());
            var box = InSpaceOf(holder, control.rectTransform.WorldRect());
            box = Rect.MinMax(box.xMin - RingInset, box.yMin - RingInset, box.xMax + RingInset, box.yMax + RingInset);
            var shift = Vector2.Zero;
            if (scroll.vertical)
            {
                if (box.yMax > view.yMax || box.height > view.height) shift.Y = view.yMax - box.yMax;
                else if (box.yMin < view.yMin) shift.Y = view.yMin - box.yMin;
            }
            if (scroll.horizontal)
            {
                if (box.xMin < view.xMin || box.width > view.width) shift.X = view.xMin - box.xMin;
                else if (box.xMax > view.xMax) shift.X = view.xMax - box.xMax;
            }
            if (shift == Vector2.Zero) return;
            content.anchoredPosition += shift;
            scroll.StopMovement();
        }

        private static Rect InSpaceOf(RectTransform space, Rect world)
        {
            var a = space.ReferenceToLocal(world.min);
            var b = space.ReferenceToLocal(world.max);
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }
}
