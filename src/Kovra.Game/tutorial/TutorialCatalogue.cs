/*
 * Holds the tutorial's steps as data and builds the runner that plays them. Ensure makes one
 * canvas with the dimming, the hole, the touch blocker, the hand and the TutorialManager, then
 * turns each Spec from Steps into a TutorialStep through Build and adds it to the manager's list.
 * Targets, controls and actions are stored as functions, so the catalogue can be built before the
 * buttons and popups it points at exist. An action runs a scripted game call and may also move the
 * runner on, at once or after a wait.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Utils
{
    /// <summary>
    /// Every tutorial step of the game in one catalogue, on one runner kept across scenes: the stage lessons, the
    /// stage-end transitions and the village lessons. Each step says where its hole opens (a live control of the
    /// display, the home screen or a popup, found when the step shows), which keys press it, what its instruction
    /// card reads and which scripted action pressing it runs. Desktop texts name the keys as well as the buttons.
    /// </summary>
    public static class TutorialCatalogue
    {
        /// <summary>
        /// Ranks above the story screen, whose order is 75.
        /// </summary>
        public const int SortingOrder = 150;
        public static readonly Color Dim = new(8, 10, 20, 170);
        private static readonly Color Ring = new(255, 214, 120);

        /// <summary>One authored step.</summary>
        public sealed class Spec
        {
            /// <summary>
            /// The key by which steps refer to each other. Some names come from nameof and others
            /// are plain strings such as "SellectMenu", so the spelling must stay the same wherever
            /// a name is used.
            /// </summary>
            public string Name = "";
            /// <summary>
            /// Name of the step to follow, copied to NextStep. Actions that pass NextStep to
            /// ShowStepAfterWait depend on it matching another step's Name exactly.
            /// </summary>
            public string Next = "None";
            /// <summary>
            /// The lesson a step belongs to; steps of one lesson share the value, as the three
            /// "GoOut" steps do.
            /// </summary>
            public string Big = "None";
            public bool Block = true;
            /// <summary>
            /// A function rather than a rectangle, because the control may belong to a popup that
            /// an earlier step opens. It gives null while the control is missing or destroyed.
            /// </summary>
            public Func<RectTransform?>? Target;
            /// <summary>A control of the home screen or the smithy the hole and hand move onto as the step shows.</summary>
            public TutAdjustPosHandAndFocusMask.ButtonType Adjust;
            /// <summary>
            /// The button behind the target, for a step that names a real control instead of an
            /// Action, as SelectSkill does. Build also takes the focus setting's button rectangle
            /// from it.
            /// </summary>
            public Func<Button?>? Control;
            public bool TapInHole;
            /// <summary>
            /// Reaches the step only through its focus setting, so it has no effect on a step for
            /// which Build makes none.
            /// </summary>
            public bool ShowHole = true;
            public string[] Keys = Array.Empty<string>();
            /// <summary>
            /// Language key of the instruction card. Null means no card; any other value makes one.
            /// </summary>
            public string? Text;
            /// <summary>Where the instruction card sits (anchor on the screen, position from it).</summary>
            public Vector2 CardAnchor = new(0.5f, 0.72f);
            /// <summary>
            /// Offset from CardAnchor: with the anchor at (0.5, 0.5), a position of (0, 60) puts
            /// the card 60 units above the middle of the screen.
            /// </summary>
            public Vector2 CardPosition;
            /// <summary>
            /// Language key of a button drawn by the step itself. When no Target is given, that
            /// button becomes the target.
            /// </summary>
            public string? OwnButton;
            /// <summary>The scripted action; it gets the step so it can move on.</summary>
            public Action<TutorialStep>? Action;
            /// <summary>What the back key does while the step is up; without it the back key is the step's to ignore.</summary>
            public Action? Back;
            public float HoleDelay;
        }

        /// <summary>
        /// The confirm key shared by the steps that press a menu or village control; the fighting
        /// lessons name their skill keys instead.
        /// </summary>
        private const string Submit = PopupKeys.ConfirmButton;

        /// <summary>
        /// The pattern rejects null and destroyed objects alike, so a control lost with its scene
        /// or popup reads as no target instead of a stale rectangle.
        /// </summary>
        private static RectTransform? Rt(Component? c) => c is { IsDestroyed: false } ? c.GetComponent<RectTransform>() : null;
        private static RectTransform? Rt(GameObject? g) => g is { IsDestroyed: false } ? g.GetComponent<RectTransform>() : null;
        /// <summary>
        /// Read anew at each use, since the runner outlives a scene and must not hold on to an old
        /// display.
        /// </summary>
        private static UIManager? Hud => UIManager.Instance;
        /// <summary>
        /// Gives null at whichever link is missing: no popup manager, no such popup, or no
        /// component of type T on it. Callers carry the null on with ?. and end up with no target.
        /// </summary>
        private static T? Popup<T>(PopupName name) where T : class => PopupManager.Instance?.GetPopup(name)?.GetComponent<T>();

        /// <summary>The steps, in the order the runner looks them up.</summary>
        public static List<Spec> Steps() => new()
        {
            // ---- the first stage ----
            new Spec
            {
                // Play goes on under this step: it neither blocks touches nor opens a hole.
                // Because a Target is given, Build still makes a focus setting for the range
                // attack button, with the mask switched off, and the card opens through that
                // setting.
                Name = nameof(TutorialStepEnum.Waiting), Big = "Stage1", Block = false, ShowHole = false,
                Target = () => Rt(Hud?.btnRangeAttack), Keys = new[] { "Skill1" }, Text = "TUT_WAITING",
                CardAnchor = new(0.5f, 0.78f),
            },
            new Spec
            {
                Name = nameof(TutorialStepEnum.Invi), Big = "Stage1",
                Target = () => Rt(Hud?.btnInvi), Keys = new[] { "Skill2" }, Text = "TUT_INVI",
                Action = s => { TutInvi.Run(); s.Next(); },
            },
            new Spec
            {
                Name = nameof(TutorialStepEnum.MeleAttack), Big = "Stage1",
                Target = () => Rt(Hud?.btnMeleAttack), Keys = new[] { "Skill3" }, Text = "TUT_MELE",
                Action = s => { TutMeleAttack.Run(); s.Next(); },
            },
            new Spec
            {
                Name = nameof(TutorialStepEnum.Waiting2), Big = "Stage1", Block = false, ShowHole = false,
                Keys = new[] { "Skill1", "Skill2", "Skill3", "Jump" }, Text = "TUT_WAITING2", CardAnchor = new(0.5f, 0.78f),
            },
            new Spec
            {
                Name = nameof(TutorialStepEnum.NextMap), OwnButton = "TUT_NEXT_STAGE", Keys = new[] { Submit }, Text = "TUT_NEXTMAP",
                CardAnchor = new(0.5f, 0.5f), CardPosition = new(0, 60),
                Action = s => { s.Next(); TutNextMap.Run(); },
            },
            new Spec
            {
                Name = nameof(TutorialStepEnum.BackMainVillage), OwnButton = "TUT_BACK_HOME", Keys = new[] { Submit }, Text = "TUT_BACKHOME",
                CardAnchor = new(0.5f, 0.5f), CardPosition = new(0, 60),
                Action = s => { s.Next(); TutBackMainVillage.Run(); },
            },
            // ---- the quest board, from any stage ----
            new Spec
            {
                Name = "SellectMenu", Next = "SelectQuestBoard", Big = "QuestBoard",
                Target = () => Rt(Hud?.btnMainMenu), TapInHole = true, Keys = new[] { Submit }, Text = "TUT_MENU",
                Action = s => { VillageLessons.OpenMainMenu(); s.Manager?.ShowStepAfterWait(s.NextStep, 0.4f); },
            },
            new Spec
            {
                Name = "SelectQuestBoard", Big = "QuestBoard",
                Target = () => Rt(Popup<PopupMenu>(PopupName.Menu)?.btnQuestBoard), TapInHole = true, Keys = new[] { Submit }, Text = "TUT_QUESTBOARD",
                Action = s => { VillageLessons.OpenQuestBoad(); s.Next(); },
            },
            // ---- the way out of the village ----
            new Spec
            {
                Name = nameof(TutorialStepEnum.GoOutMap), Next = nameof(TutorialStepEnum.SelectArea), Big = "GoOut",
                Adjust = TutAdjustPosHandAndFocusMask.ButtonType.Map, TapInHole = true, Keys = new[] { Submit }, Text = "TUT_GOOUT",
                CardAnchor = new(0.5f, 0.6f),
                Action = s => { VillageLessons.GoOutMap(); s.Manager?.ShowStepAfterWait(s.NextStep, 0.4f); },
            },
            new Spec
            {
                Name = nameof(TutorialStepEnum.SelectArea), Next = nameof(TutorialStepEnum.SelectMap), Big = "GoOut",
                Target = () => Rt(Popup<PopupGate>(PopupName.Gate)?.mapLevelPanel?.zoneName), TapInHole = true, Keys = new[] { Submit },
                Text = "TUT_AREA", CardAnchor = new(0.5f, 0.3f), Back = VillageLessons.BackFromGate,
                Action = s => { VillageLessons.SelectArea(); s.Manager?.ShowStepAfterWait(s.NextStep, 0.9f); },
            },
            new Spec
            {
                Name = nameof(TutorialStepEnum.SelectMap), Big = "GoOut",
                Target = () => Rt(VillageLessons.StageButton(3)), TapInHole = true, Keys = new[] { Submit }, Text = "TUT_STAGE",
                CardAnchor = new(0.5f, 0.25f), Back = VillageLessons.BackFromGate,
                Action = s => { s.Next(); VillageLessons.SelectMap(); },
            },
            // ---- the village: the first skill level ----
            new Spec
            {
                Name = nameof(TutorialStepEnum.StartTut3), Big = "Skill",
                Adjust = TutAdjustPosHandAndFocusMask.ButtonType.Skill, TapInHole = true, Keys = new[] { Submit }, Text = "TUT_SKILL",
                CardAnchor = new(0.5f, 0.6f),
                Action = s => { s.Manager?.HideStep(); VillageLessons.UpdateSkill(); },
            },
            new Spec
            {
                Name = nameof(TutorialStepEnum.SelectSkill), Next = nameof(TutorialStepEnum.SelectUpdate), Big = "Skill",
                Target = () => Rt(SkillPopup?.GetButtonSkill(SkillUpgradeType.Taijutsu)), Control = () => SkillPopup?.GetButtonSkill(SkillUpgradeType.Taijutsu)?.btn,
                Keys = new[] { Submit }, Text = "TUT_SELECT_SKILL", CardAnchor = new(0.5f, 0.88f),
            },
            new Spec
            {
                Name = nameof(TutorialStepEnum.SelectUpdate), Big = "Skill",
                Target = () => Rt(SkillPopup?.btnGold), TapInHole = true, Keys = new[] { Submit }, Text = "TUT_UPGRADE", CardAnchor = new(0.5f, 0.88f),
                Action = s => { s.Next(); VillageLessons.ConfirmUpdate(); },
            },
            // ---- the village: the smithy, the workshop, the boss ----
            new Spec
            {
                Name = "OpenCraftShuriken", Big = "Smithy",
                Adjust = TutAdjustPosHandAndFocusMask.ButtonType.Shuriken, TapInHole = true, Keys = new[] { Submit }, Text = "TUT_SMITHY",
                CardAnchor = new(0.5f, 0.6f),
                Action = s => { s.Manager?.HideStep(); VillageLessons.OpenCraftShuriken(); },
            },
            new Spec
            {
                Name = "SelectSuriken", Next = "CraftSuriken", Big = "Smithy",
                Adjust = TutAdjustPosHandAndFocusMask.ButtonType.SelectShurikenSlot, TapInHole = true, Keys = new[] { Submit },
                Text = "TUT_SLOT", CardAnchor = new(0.5f, 0.9f),
                Action = s => { VillageLessons.SellectShuriken(); s.Manager?.ShowStepAfterWait(s.NextStep, 0.2f); },
            },
            new Spec
            {
                Name = "CraftSuriken", Big = "Smithy",
                Adjust = TutAdjustPosHandAndFocusMask.ButtonType.BtnCraftShuriken, TapInHole = true, Keys = new[] { Submit },
                Text = "TUT_CRAFT", CardAnchor = new(0.5f, 0.9f),
                Action = s => { s.Next(); VillageLessons.CraftShuriken(); },
            },
            new Spec
            {
                Name = "OpenCraftGrease", Big = "Coating",
                Adjust = TutAdjustPosHandAndFocusMask.ButtonType.Craft, TapInHole = true, Keys = new[] { Submit }, Text = "TUT_GREASE",
                CardAnchor = new(0.5f, 0.6f),
                Action = s => { s.Next(); VillageLessons.CraftGrease(); },
            },
            new Spec
            {
                Name = "OpenGate", Big = "Boss",
                Adjust = TutAdjustPosHandAndFocusMask.ButtonType.Map, TapInHole = true, Keys = new[] { Submit }, Text = "TUT_GATE_BOSS",
                CardAnchor = new(0.5f, 0.6f),
                Action = s => VillageLessons.UnlockBoss(),
            },
        };

        /// <summary>
        /// Looked up at each use, so the skill steps find the popup once it is open and get null
        /// before that.
        /// </summary>
        private static PopupUpgradeSkill? SkillPopup => Popup<PopupUpgradeSkill>(PopupName.UpgradeSkill);

        /// <summary>Makes the runner and its canvas once a run (kept across scenes).</summary>
        public static TutorialManager? Ensure()
        {
            // Later calls return the runner already there, so the canvas and steps are built once
            // while it lives, and a change to the specs has no effect on a runner that exists.
            if (TutorialManager.IsInstanceValid) return TutorialManager.Instance;
            var canvas = UIFactory.Canvas("Tutorial", SortingOrder);
            canvas.gameObject.AddComponent<DonDestroyOnload>();

            // The canvas's children are made back to front: overlay, dimming, hole ring, blocker,
            // steps, hand. Keep that order, so that a step's own button lies over the blocker and
            // the hand over everything else. The overlay starts fully transparent.
            var overlayImage = UIFactory.Image(canvas, "Overlay", Vector2.Zero, new Color(0, 0, 0, 0));
            overlayImage.rectTransform.SetFullScreen();
            var overlay = overlayImage.gameObject.AddComponent<TutorialOverlay>(o => o._imgOverlay = overlayImage);

            // the dark cut-out and the hole's ring
            var dimRt = UIFactory.Element("Focus Dim", canvas, Vector2.Zero);
            dimRt.SetFullScreen();
            var dim = dimRt.gameObject.AddComponent<CutoutMaskUI>(d => d.color = Dim);
            var holeRt = UIFactory.Element("Focus Hole", canvas, new Vector2(200));
            // Anchored to the screen's lower left corner with its pivot in the middle, so its
            // position is the hole's centre measured from that corner. The hand below is set up
            // the same way, and one position therefore means the same spot for both.
            holeRt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(200));
            // Only the outline is drawn, and the ring takes no touches, so a tap inside it reaches
            // the control underneath.
            var ring = holeRt.gameObject.AddComponent<Image>(i => { i.shape = ImageShape.RoundRect; i.cornerRadius = 30; i.color = Color.Transparent; i.outlineColor = Ring; i.outlineWidth = 6; i.raycastTarget = false; });
            // The mask is given the dimming here, and the dimming is given the mask on the next
            // line; each needs the other, so one link has to wait until both exist. The mask
            // leaves its own keep-alive flag off, as it sits on the canvas object, which already
            // carries DonDestroyOnload.
            var mask = canvas.gameObject.AddComponent<UIFocusMaskController>(m => { m._rTrans = holeRt; m._uiMask = dim; m.dontDestroyOnload = false; });
            dim.hole = mask;
            // Ring and dimming start hidden, so building the runner in the middle of a scene
            // darkens nothing.
            holeRt.gameObject.SetActive(false);
            dimRt.gameObject.SetActive(false);

            // the blocker: every touch outside the hole
            var blockRt = UIFactory.Element("Block Tap", canvas, Vector2.Zero);
            blockRt.SetFullScreen();
            // Uses the same mask as the dimming, so the opening that lets touches through is the
            // opening the player sees. The graphic itself is transparent.
            blockRt.gameObject.AddComponent<HoleBlockGraphic>(g => { g.hole = mask; g.color = Color.Transparent; });
            // The component sits on the canvas and only holds the blocking object, so that object
            // can be switched off without switching off the component.
            var blocker = canvas.gameObject.AddComponent<TutorialBlockTap>(b => b._imgBlockTap = blockRt.gameObject);

            var stepsRoot = UIFactory.Element("Steps", canvas, Vector2.Zero);
            stepsRoot.SetFullScreen();

            var handRt = UIFactory.Element("Hand", canvas, new Vector2(160));
            handRt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(160));
            // The hand is drawn over the control it points at, so it must let touches pass or it
            // would swallow the tap it asks for.
            var handGroup = handRt.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
            handRt.gameObject.AddComponent<ShapeArt>(a => a.shapes = ShapeArt.PointingHand());
            var hand = handRt.gameObject.AddComponent<TutorialHand>(h => { h._rTrans = handRt; h.group = handGroup; });

            // Made after the overlay, hand and blocker because it is handed all three as it is
            // added.
            var manager = canvas.gameObject.AddComponent<TutorialManager>(t =>
            {
                t.dontDestroyOnload = true;
                t.Overlay = overlay;
                t.Hand = hand;
                t.blockTab = blocker;
            });
            // Steps come last because each keeps a reference to the manager. They are added in
            // catalogue order, which is the order the runner looks them up in.
            foreach (var spec in Steps()) manager.ListSteps.Add(Build(stepsRoot, spec, mask, manager));
            return manager;
        }

        /// <summary>
        /// Turns one Spec into a small tree: a full-screen step object that carries the components,
        /// and under it a "Piece" with the card and the step's own button. Only the piece is
        /// hidden, so the step's components stay on an active object.
        /// </summary>
        private static TutorialStep Build(RectTransform root, Spec spec, UIFocusMaskController mask, TutorialManager manager)
        {
            var go = UIFactory.Element("Step " + spec.Name, root, Vector2.Zero);
            go.SetFullScreen();
            var piece = UIFactory.Element("Piece", go, Vector2.Zero);
            piece.SetFullScreen();
            GameObject? text = null;
            if (spec.Text is { } key)
            {
                var card = UIFactory.Panel(piece, "Instruction", new Vector2(980, 150), new Color(44, 54, 72, 240), Ring, 30, 4);
                // The piece fills the screen, so the anchor is a share of the screen: (0.5, 0.72)
                // is centred and 72 percent of the way up.
                card.rectTransform.At(spec.CardAnchor, spec.CardPosition, new Vector2(980, 150));
                // The card takes no touches, so one lying over a control does not catch the tap
                // meant for it.
                card.raycastTarget = false;
                var label = UIFactory.FillLabel(card, "", 36, UITheme.Light, TextAnchor.MiddleCenter, 18);
                label.Keyed(key);
                label.overflow = TextOverflow.Wrap;
                text = card.gameObject;
            }
            Button? own = null;
            if (spec.OwnButton is { } buttonKey)
            {
                own = PopupTemplates.ActionButton(piece, "Step Button", buttonKey, UITheme.Accent, UITheme.AccentEdge, new Vector2(0, 200), new Vector2(420, 110), 44);
            }
            piece.gameObject.SetActive(false);
            var step = go.gameObject.AddComponent<TutorialStep>(s =>
            {
                s.Step = spec.Name;
                s.NextStep = spec.Next;
                s.BigStep = spec.Big;
                s.blockRaycas = spec.Block;
                s.Piece = piece.gameObject;
                // Copies the names into the step's own list, leaving the spec's array alone.
                s.Keys.AddRange(spec.Keys);
                s.OwnButton = own;
                s.TapInHole = spec.TapInHole;
                s.Manager = manager;
            });
            step.Control = spec.Control;
            step.BackAction = spec.Back;
            // The action needs the finished step, so it is wrapped here, once AddComponent has
            // returned it. A spec without an action leaves the step's Action unset.
            if (spec.Action is { } act) step.Action = () => act(step);
            // The spec's own Target wins, then the step's own button, then nothing. NextMap
            // therefore points at its button, while GoOutMap has no target here and relies on
            // Adjust.
            var target = spec.Target ?? (own is not null ? () => own.GetComponent<RectTransform>() : null);
            TutorialFocusMaskSetting? setting = null;
            // A step gets a focus setting if it has a target, an Adjust value or no card. Waiting2
            // has a card and neither of the others, so it gets none, and its card is switched on
            // directly at the end.
            if (target is not null || text is null || spec.Adjust != TutAdjustPosHandAndFocusMask.ButtonType.None)
            {
                setting = go.gameObject.AddComponent<TutorialFocusMaskSetting>(f =>
                {
                    f._focusMask = mask;
                    f.showMaskFocus = spec.ShowHole;
                    f.DelaySecond = spec.HoleDelay;
                });
                setting._rTransTarget = target;
                if (spec.Adjust != TutAdjustPosHandAndFocusMask.ButtonType.None)
                {
                    var adjust = go.gameObject.AddComponent<TutAdjustPosHandAndFocusMask>(a => a.buttonType = spec.Adjust);
                    // Steps that use Adjust leave Target empty, so this component is what tells
                    // the setting where the hole and hand belong.
                    setting.adjustFocusMaskAndHand = adjust;
                }
                // Kept apart from the target, as the two can differ: SelectSkill frames the whole
                // skill entry, while its button is the entry's btn. A missing button gives null.
                setting._rTransButton = spec.Control is { } c ? () => c()?.GetComponent<RectTransform>() : null;
                // Reached only by a step without a card, given the condition above; with no target
                // and no Adjust, the hand has nothing to point at.
                if (target is null && spec.Adjust == TutAdjustPosHandAndFocusMask.ButtonType.None) setting.showHandTaget = false;
                step.ListSettings.Add(setting);
            }
            // the card opens with the hole; a step without one shows it with its piece
            if (setting is not null) setting.text = text;
            else text?.SetActive(true);
            return step;
        }
    }
}
