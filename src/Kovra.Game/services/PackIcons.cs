/*
 * Shows a column of tappable pack icons on the home screen and hides those that IAPManager does
 * not want shown. PackIconTemplates.Panel builds the column and fills listButtonPacks;
 * PackPanelController sets it up in Start and again whenever OnUpdatePack fires. Each set-up pass
 * also binds the icons' buttons, so an icon built here has no listener until the first Init. A tap
 * then hands the icon's type to IAPManager.Offer.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>A home-screen pack icon: opens its pack's popup.</summary>
    public class UIIconPack : MonoBehaviour
    {
        public IAPType type;
        public Button? button;

        private bool _bound;

        public IAPType GetTypePack() => type;

        public void Bind()
        {
            // Init calls this on each pass, so without the flag a button would gain a listener per
            // pack update and one tap would open several offers. A missing button leaves the flag
            // false, so a later call can still bind.
            if (_bound || button is null) return;
            _bound = true;
            button.onClick.AddListener(OnClick);
        }

        public void OnClick() => IAPManager.Offer(type);
    }

    /// <summary>The home screen's column of pack icons: an icon shows while its pack is on offer and its icon allowed.</summary>
    public class PackPanelController : MonoBehaviour
    {
        public enum ExtendStatus { Min = 0, Max = 1 }

        public RectTransform? rect;
        public List<UIIconPack> listButtonPacks = new();
        public float timeTransmission = 0.5f;
        [NonSerializedField] public bool onExtending, canExtend;
        [NonSerializedField] public int btnCount;
        [NonSerializedField] public ExtendStatus extendStatus = ExtendStatus.Max;

        private Action? _init;

        protected override void Start()
        {
            base.Start();
            // Subscribed from Start to OnDestroy, not while enabled: Init may switch off the very
            // object this component sits on, and the panel must still hear the update that brings
            // it back.
            if (IAPManager.Instance is { } packs) packs.OnUpdatePack += _init ??= Init;
            Init();
        }

        protected override void OnDestroy()
        {
            if (IAPManager.Instance is { } packs && _init is not null) packs.OnUpdatePack -= _init;
            base.OnDestroy();
        }

        public void Init()
        {
            btnCount = 0;
            var packs = IAPManager.Instance;
            foreach (var icon in listButtonPacks)
            {
                icon.Bind();
                // Without a manager no icon shows, the count stays 0 and the column is hidden
                // below.
                bool shown = packs?.CanShowIconPack(icon.GetTypePack()) ?? false;
                icon.gameObject.SetActive(shown);
                if (shown) btnCount++;
            }
            rect?.gameObject.SetActive(btnCount > 0);
            canExtend = false;
        }

        /// <summary>The panel does not widen: every set-up clears <see cref="canExtend"/>.</summary>
        public void OnExtendClick()
        {
            if (onExtending || !canExtend) return;
        }
    }

    /// <summary>The icons' look: the pack's banner colour with its mark, in a column under the name plate.</summary>
    public static class PackIconTemplates
    {
        /// <summary>The packs with a home-screen icon, top to bottom.</summary>
        public static readonly IAPType[] Icons =
        {
            IAPType.PermanentRemoveAds, IAPType.TrialRemoveAds, IAPType.ExtraShuriken, IAPType.UpgradeShurikenMax, IAPType.UpgradeShuriken,
            IAPType.SkillPack6, IAPType.BossHunter, IAPType.InventorySlot, IAPType.Telekinesis, IAPType.GardenExpand,
            IAPType.Support1, IAPType.Support2, IAPType.Support3, IAPType.Support4, IAPType.Support5,
        };

        public static PackPanelController Panel(Component parent, Vector2 anchor, Vector2 position)
        {
            var column = UIFactory.Element("Pack Icons", parent, Vector2.Zero);
            column.At(anchor, position, new Vector2(120, 640));
            var panel = column.gameObject.AddComponent<PackPanelController>(p => p.rect = column);
            var layout = column.gameObject.AddComponent<VerticalLayoutGroup>();
            // The layout does not resize the icons, so five shown ones need 5 × 108 + 4 × 14 = 596
            // of the 640 height.
            layout.spacing = 14;
            layout.childControlWidth = false;
            layout.childControlHeight = false;
            layout.childAlignment = TextAnchor.UpperCenter;
            foreach (var type in Icons)
            {
                var (fill, edge) = PackTemplates.Accent(type);
                var icon = UIFactory.Panel(column, "Icon " + type, new Vector2(108, 108), fill, edge, 26, 4);
                var mark = UIFactory.FillLabel(icon, PackTemplates.Mark(type), 40, UITheme.Light, TextAnchor.MiddleCenter, 4);
                mark.fontStyle = TextStyle.Bold;
                // The label takes no pointer hits, which leaves them to the icon image beneath it.
                mark.raycastTarget = false;
                var b = icon.gameObject.AddComponent<Button>();
                b.targetGraphic = icon;
                b.colors = UITheme.ButtonColors;
                // The list keeps the order of Icons. Type and button are filled in here, but the
                // click listener waits for Bind.
                panel.listButtonPacks.Add(icon.gameObject.AddComponent<UIIconPack>(u => { u.type = type; u.button = b; }));
            }
            return panel;
        }
    }
}
