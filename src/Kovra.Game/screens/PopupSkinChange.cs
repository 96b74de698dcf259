/*
 * Lets the player pick the hero's outfit and builds the popup that does it. SkinChangeTemplates
 * registers a builder that lays out the card, the rig and one row per outfit; OnInitScreen then
 * links the rows to the popup, and the row of the stored skin selects itself. A click runs through
 * UISkinItem.OnClick, which stores the skin, to PopupSkinChange.OnItemClick, which moves the
 * selection, tints the card and replays the preview. The preview reads the stored skin and not the
 * clicked row, so storing has to come first.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The hero's outfits: a list of entries and the hero rig previewing the chosen one on a tinted card. Choosing an
    /// entry stores the skin at once; the live hero and the home figure follow it through the skin-change event.
    /// </summary>
    public class PopupSkinChange : BasePopup
    {
        /// <summary>The preview's moves: a flourish when a skin is chosen, then standing.</summary>
        public const string SelectAnimation = "victory1", IdleAnimation = "idle";
        /// <summary>
        /// Seconds from the start of the flourish to the standing animation, which takes over then
        /// even if the flourish has not run out.
        /// </summary>
        public const float IdleDelay = 0.6f;
        /// <summary>Preview size: reference pixels per rig unit.</summary>
        public const float PreviewScale = 150f;

        public List<UISkinItem> uISkinItems = new();
        public ScrollRect? scroll;
        public SkeletonGraphic? skeleton;
        public RectTransform? previewAnchor;
        public Image? bgPlayer;
        public Button? btnClose;
        [NonSerializedField] public UISkinItem? itemSeleted;

        /// <summary>
        /// Handle of the pending switch to the standing animation, kept so that a new choice can
        /// cancel it.
        /// </summary>
        private TweenHandle _idle;
        private Action? _playIdle;

        /// <summary>
        /// Without player data the first skin stands in. The rows use the same fallback, so the
        /// mark and the preview agree.
        /// </summary>
        private static PlayerSkin StoredSkin => PlayerData.PlayerProp?.PlayerSkin ?? PlayerSkin.skin01;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnClose?.onClick.AddListener(() => PopupManager.Instance?.OnCloseScreen(PopupName.SkinChange));
            foreach (var entry in uISkinItems)
            {
                var e = entry;
                e.btn?.onClick.AddListener(e.OnClick);
                // Init selects the row whose skin is stored, so itemSeleted and the card colour
                // are set before the first showing.
                e.Init(this);
            }
        }

        public override void OnShowScreen()
        {
            base.OnShowScreen();
            // The marks are read again from the stored skin at every opening, since Init runs only
            // once per row and sets no mark.
            foreach (var entry in uISkinItems) entry.Setup();
            if (scroll is not null) scroll.normalizedPosition = new Vector2(1, 1);
            Preview();
        }

        public override void OnShowScreen(object arg) => OnShowScreen();

        public override Button? CloseKeyButton() => PopupKeys.FirstShown(btnClose);

        public void OnItemClick(UISkinItem item)
        {
            BlockMultyClick();
            // Choosing the selected row again changes nothing here and does not replay the
            // flourish.
            if (item == itemSeleted) return;
            // The old row loses its mark before itemSeleted is overwritten, as this field is the
            // popup's one link to it. The new row has already lit its own mark in
            // UISkinItem.OnClick.
            itemSeleted?.UnSelected();
            itemSeleted = item;
            if (bgPlayer is not null) bgPlayer.color = item.Color;
            Preview();
        }

        private void Preview()
        {
            if (skeleton is null) return;
            // The enum member's name is used as the rig's skin name, so skin02 needs a rig skin
            // called "skin02". The slots are reset only when SetSkin reports true, so that they
            // take their attachments from the new skin.
            if (skeleton.Skeleton.SetSkin(StoredSkin.ToString())) skeleton.Skeleton.SetSlotsToSetupPose();
            skeleton.AnimationState.SetAnimation(0, SelectAnimation, false, restart: true);
            // Cancels the earlier switch to standing. With choices at 0 and 0.5 seconds, the first
            // timer would otherwise cut the second flourish off at 0.6, after a tenth of a second.
            _idle.Kill();
            // The delegate is made once and reused. It runs later, so it checks again that the rig
            // still exists.
            _playIdle ??= () => { if (skeleton is { IsDestroyed: false } s) s.AnimationState.SetAnimation(0, IdleAnimation, true); };
            _idle = Tweens.Delay(IdleDelay, _playIdle, realTime: true).Bind(this);
        }

        protected override void LateUpdate()
        {
            // the rig draws itself in screen space: keep it on its card and as faded as the popup
            if (skeleton is null || previewAnchor is null) return;
            // The rig is scaled with the popup and placed at the anchor, so it follows an opening
            // or closing movement: at a popup scale of 0.8 it is drawn at 150 * 0.8 = 120 pixels
            // per unit. This is done in LateUpdate so that movements made in the frame's Update
            // are already included.
            var p = previewAnchor.transform.position;
            var s = transform.localScale.X;
            skeleton.SetScreenAffine(new Affine2(PreviewScale * s, 0, 0, PreviewScale * s, p.X, p.Y));
            skeleton.alpha = _canvasGroup?.alpha ?? 1f;
        }
    }

    /// <summary>One outfit in the list: its mark when chosen and the card colour of its preview.</summary>
    public class UISkinItem : MonoBehaviour
    {
        /// <summary>
        /// Seconds, in real time, during which a row ignores further clicks after one it accepted.
        /// </summary>
        public const float ClickLock = 0.2f;

        public GameObject? goSelected;
        public PlayerSkin skinType;
        public Color color = Color.White;
        public Button? btn;
        [NonSerializedField] public PopupSkinChange? popupSkinChange;
        /// <summary>
        /// The click lock of this row, set and released by OnClick; the two names differ only in
        /// case.
        /// </summary>
        [NonSerializedField] public bool onClick;

        private Action? _unlock;

        public Color Color => color;

        public void Init(PopupSkinChange popup)
        {
            popupSkinChange = popup;
            // Calls the popup's handler directly and not OnClick, so selecting the stored skin at
            // start neither saves it again nor sets the click lock.
            if (skinType == (PlayerData.PlayerProp?.PlayerSkin ?? PlayerSkin.skin01)) popup.OnItemClick(this);
        }

        public void Setup() => goSelected?.SetActive(skinType == (PlayerData.PlayerProp?.PlayerSkin ?? PlayerSkin.skin01));

        public void UnSelected() => goSelected?.SetActive(false);

        public void OnClick()
        {
            if (onClick) return;
            var popup = popupSkinChange;
            if (popup is not null && !popup.CanClick) return;
            // A row never given to a popup has nowhere to show a choice, so it answers with a
            // notice and stores nothing.
            if (popup is null)
            {
                PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue("TXT_COMING_SOON"));
                return;
            }
            onClick = true;
            _unlock ??= () => onClick = false;
            Tweens.Delay(ClickLock, _unlock, realTime: true).Bind(this);
            // Must come before popup.OnItemClick, whose preview reads the stored skin; the other
            // way round it would show the previous outfit.
            PlayerData.PlayerProp?.ChangeSkin(skinType);
            goSelected?.SetActive(true);
            popup.OnItemClick(this);
        }
    }

    public static class SkinChangeTemplates
    {
        public const string Path = "PopupSkinChange";

        /// <summary>
        /// One row per outfit, listed in this order. A new outfit needs its PlayerSkin value, a rig
        /// skin of the same name and a text for its key; the list length follows from the array.
        /// </summary>
        private static readonly (PlayerSkin skin, string key, Color card)[] Skins =
        {
            (PlayerSkin.skin01, "SKIN_skin01", new Color(120, 150, 196)),
            (PlayerSkin.skin02, "SKIN_skin02", new Color(208, 176, 96)),
            (PlayerSkin.skin03, "SKIN_skin03", new Color(120, 176, 130)),
        };

        public static void Register()
        {
            // Registering twice is harmless, because a template already known under this path is
            // kept.
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + Path)) Resources.RegisterTemplate(PopupManager.TemplateFolder + Path, Build);
        }

        public static void Build(GameObject root)
        {
            var p = PopupTemplates.Frame<PopupSkinChange>(root, PopupName.SkinChange, out var rt, out var overlay);
            overlay.interactable = false;
            var panel = UIFactory.Panel(rt, "Panel", new Vector2(1300, 820), UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            panel.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(1300, 820));
            p.btnClose = InventoryTemplates.TitleAndClose(panel, "SKIN");
            p.keyCloseButton = p.btnClose;

            // The card starts in the first outfit's colour and takes another when a row is
            // selected.
            var card = UIFactory.Panel(panel, "Preview", new Vector2(520, 640), Skins[0].card, UITheme.SlateEdge, 30, 4);
            card.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(50, -30), new Vector2(520, 640));
            card.raycastTarget = false;
            p.bgPlayer = card;
            var feet = UIFactory.Element("Feet", card, Vector2.Zero);
            feet.At(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(10, 10));
            p.previewAnchor = feet;
            // The rig hangs on the panel and not on the card; LateUpdate places it at the Feet
            // anchor, which does belong to the card.
            var rig = UIFactory.Element("Rig", panel, Vector2.Zero);
            var skeleton = rig.gameObject.AddComponent<SkeletonGraphic>();
            skeleton.rigName = "hero";
            skeleton.startAnimation = PopupSkinChange.IdleAnimation;
            // Runs on unscaled time like the timer that ends the flourish, so the two keep step
            // when game time is slowed or stopped.
            skeleton.unscaledTime = true;
            // One layer above the popup canvas, or the card would cover the rig.
            skeleton.sortingLayer = PopupTemplates.CanvasSortingOrder + 1;
            p.skeleton = skeleton;

            var listBack = UIFactory.Panel(panel, "List", Vector2.Zero, UITheme.ParchmentDeep, UITheme.ParchmentEdge, 24, 3);
            listBack.rectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-50, -30), new Vector2(620, 640));
            var view = UIFactory.Element("Viewport", listBack, Vector2.Zero);
            view.Stretch(16, 16, 16, 16);
            view.gameObject.AddComponent<RectMask>();
            var content = UIFactory.Element("Content", view, Vector2.Zero);
            // Rows are 190 apart and 170 high, leaving gaps of 20. Three rows give a height of
            // 570, and the last starts at -380 and ends at -550. Both uses of 190 must change
            // together.
            content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, Skins.Length * 190));
            var scroll = listBack.gameObject.AddComponent<ScrollRect>();
            scroll.content = content;
            scroll.viewport = view;
            scroll.horizontal = false;
            p.scroll = scroll;
            for (int i = 0; i < Skins.Length; i++)
            {
                var (skin, key, tint) = Skins[i];
                var entry = UIFactory.Panel(content, "Skin " + skin, Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 22, 3);
                entry.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -i * 190), new Vector2(0, 170));
                var swatch = UIFactory.Panel(entry, "Swatch", new Vector2(120, 120), tint, UITheme.SlateEdge, 60, 3);
                swatch.shape = ImageShape.Ellipse;
                swatch.rectTransform.At(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(120, 120));
                // The swatch and the mark take no pointer hits, so a click on them reaches the
                // row's button.
                swatch.raycastTarget = false;
                var label = UIFactory.Label(entry, "", 42, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(340, 80));
                label.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(180, 0), new Vector2(340, 80));
                label.fontStyle = TextStyle.Bold;
                label.Keyed(key);
                var mark = UIFactory.Panel(entry, "Selected", Vector2.Zero, Color.Transparent, UITheme.Accent, 24, 7);
                mark.rectTransform.Stretch(-4, -4, -4, -4);
                mark.raycastTarget = false;
                var tick = UIFactory.Label(mark, "✓", 60, UITheme.Accent, TextAnchor.MiddleRight, Vector2.Zero);
                tick.rectTransform.Stretch(0, 30, 0, 0);
                // Hidden until Setup or a click shows it for the chosen row.
                mark.gameObject.SetActive(false);
                var item = entry.gameObject.AddComponent<UISkinItem>();
                item.skinType = skin;
                item.color = tint;
                item.goSelected = mark.gameObject;
                item.btn = entry.gameObject.AddComponent<Button>();
                item.btn.targetGraphic = entry;
                item.btn.colors = UITheme.ButtonColors;
                p.uISkinItems.Add(item);
            }
        }
    }
}
