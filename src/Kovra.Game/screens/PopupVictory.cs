using Kovra.Defines;
using Kovra.Engine;

namespace Kovra
{
    /// <summary>The stage-clear popup (opened as <see cref="PopupName.Victory"/> on the default layer).</summary>
    public class PopupVictory : BasePopup
    {
        public class Param
        {
            public Action? CallBack;
            public string Title;
            public string Content;
            public string btnText;
            public bool bossVictory;
            public NoticeType NoticeType;

            public Param()
            {
                Title = string.Empty;
                Content = string.Empty;
                btnText = "OK";
            }
        }

        [NonSerializedField] public Param? para;

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            if (arg is Param p) para = p;
        }
    }
}
