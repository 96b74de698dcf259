using Kovra.Engine;

namespace Kovra
{
    /// <summary>The revival offer after a death (opened as <c>PopupName.Rebirth</c>).</summary>
    public class PopupRebith : BasePopup
    {
        public class Param
        {
            /// <summary>True after paying <see cref="TotalGem"/> gems, false after a revival by advert or without adverts.</summary>
            public Action<bool>? Callback;
            /// <summary>The price in gems.</summary>
            public int TotalGem;
        }

        [NonSerializedField] public Param? para;

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            if (arg is Param p) para = p;
        }
    }
}
