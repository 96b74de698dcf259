using Kovra.Engine;

namespace Kovra
{
    /// <summary>
    /// A popup's ✕ shows only while its popup is the top one: under an offer or a prompt opened over it, only the
    /// popup in front shows the ✕ to press (the one beneath is dimmed and cannot be touched anyway).
    /// </summary>
    public class CloseOnTopOnly : MonoBehaviour
    {
        private CanvasGroup? _group;
        private BasePopup? _popup;

        protected override void Awake()
        {
            _group = GetComponent<CanvasGroup>();
            _popup = GetComponentInParent<BasePopup>();
        }

        protected override void LateUpdate()
        {
            if (_group is null || _popup is null) return;
            var top = PopupManager.Instance is { IsDestroyed: false } manager ? PopupKeys.TopPopup(manager) : null;
            // the lesson's guide is see-through and points into the screen under it: it covers nothing
            _group.alpha = top is null || top == _popup || top is PopupTutorial ? 1f : 0f;
        }
    }
}
