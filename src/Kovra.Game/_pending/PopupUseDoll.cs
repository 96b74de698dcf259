using Kovra.Defines;
using Kovra.Engine;

namespace Kovra
{
    /// <summary>
    /// Stand-in for the boss-statue prompt inside the stage map until its own screen lands: shows the boss's name and
    /// a use button that runs the gate's callback; its close button hides it.
    /// </summary>
    public class PopupUseDoll : MonoBehaviour
    {
        public Text? txtContent;
        public Button? btnUse, btnClose;
        [NonSerializedField] public Action? callback;
        [NonSerializedField] public InventoryItem statue;
        [NonSerializedField] public bool fromClick;

        protected override void Awake()
        {
            btnUse?.onClick.AddListener(Use);
            btnClose?.onClick.AddListener(Hide);
        }

        public void OnShowScreen(Action onUse, InventoryItem item, MapType zone, string bossName, bool btnClick)
        {
            callback = onUse;
            statue = item;
            fromClick = btnClick;
            if (txtContent is not null) txtContent.text = bossName;
            gameObject.SetActive(true);
        }

        public void Hide() => gameObject.SetActive(false);

        public void Use()
        {
            Hide();
            callback?.Invoke();
        }
    }
}
