using Kovra.Engine;

namespace Kovra
{
    /// <summary>The heal offer (opened as <c>PopupName.ConfirmHealing</c>).</summary>
    public class PopupConfirmHealing : BasePopup
    {
        public class Param
        {
            /// <summary>Run when the heal is granted, by a rewarded advert or by gems.</summary>
            public Action? Callback;
        }

        [NonSerializedField] public Param? para;

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            if (arg is Param p) para = p;
        }
    }
}
