using Kovra.Engine;

namespace Kovra
{
    /// <summary>
    /// The desktop's stand-in for a finger on popups: the confirm key ("Submit": Enter, gamepad A or Start) presses the
    /// main button of the top-most popup, the cancel key ("Cancel": gamepad B) or the back key (Esc) its close or
    /// cancel button. A key does what a tap on that button would do, and nothing while the popup is still appearing,
    /// while its buttons are held back after a tap, or while it blocks touches.
    /// </summary>
    public static class PopupKeys
    {
        public const string ConfirmButton = "Submit";
        public const string CancelButton = "Cancel";

        /// <summary>Presses the button the keys of this frame ask for; true when one was pressed.</summary>
        public static bool Answer(PopupManager manager, VirtualInput input)
        {
            bool confirm = input.GetButtonDown(ConfirmButton);
            bool cancel = input.GetButtonDown(CancelButton) || input.BackDown;
            if (!confirm && !cancel) return false;
            if (manager.loadingScene is { IsDestroyed: false } loading && loading.gameObject.activeInHierarchy) return false;
            var top = TopPopup(manager);
            if (top is null || !top.IsShow || top.blockRayscast is { IsDestroyed: false, activeInHierarchy: true }) return false;
            var button = confirm ? top.MainKeyButton() : top.CloseKeyButton();
            if (button is null || button.IsDestroyed || !button.isActiveAndEnabled || !button.IsInteractable()) return false;
            button.Click();
            return true;
        }

        /// <summary>The popup drawn above all others: high layer first, the last shown child of a layer on top.</summary>
        public static BasePopup? TopPopup(PopupManager manager)
        {
            var high = manager._highParent;
            var low = manager._defaultParent;
            if (high is null && low is null) return TopIn(manager.transform);
            return TopIn(high) ?? TopIn(low);
        }

        private static BasePopup? TopIn(Transform? layer)
        {
            if (layer is null || layer.IsDestroyed) return null;
            for (int i = layer.childCount - 1; i >= 0; i--)
            {
                var child = layer.GetChild(i).gameObject;
                if (!child.activeInHierarchy) continue;
                var popup = child.GetComponent<BasePopup>();
                if (popup is not null && !popup.IsClosing) return popup;
            }
            return null;
        }

        /// <summary>The first of <paramref name="buttons"/> that is on screen and enabled.</summary>
        public static Button? FirstShown(params Button?[] buttons)
        {
            foreach (var b in buttons)
                if (b is not null && !b.IsDestroyed && b.isActiveAndEnabled) return b;
            return null;
        }
    }
}
