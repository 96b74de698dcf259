using static GameDefine;
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The first stage's lessons: the tutorial characters and trigger zones of the scene, prepared when the stage
    /// starts (none once the main tutorial is done, the ones not yet passed otherwise) and taken down by the skip.
    /// The invisibility and dash-slash lessons pause play on a step that waits for their control.
    /// </summary>
    public class NPCController : ManualSingletonMono<NPCController>
    {
        public TutNPC[] npcTuts = Array.Empty<TutNPC>();
        public TutTrigger[] tutTriggers = Array.Empty<TutTrigger>();

        protected override void Start()
        {
            if (npcTuts.Length == 0) npcTuts = GameObject.FindObjectOfType<MapManager>() is { } m && m.CurrentMap is { } map
                ? map.GetComponentsInChildren<TutNPC>(true) : Array.Empty<TutNPC>();
            if (tutTriggers.Length == 0) tutTriggers = GameObject.FindObjectOfType<MapManager>() is { } m2 && m2.CurrentMap is { } map2
                ? map2.GetComponentsInChildren<TutTrigger>(true) : Array.Empty<TutTrigger>();
            // nothing stands on the road until the records say who is playing
            DeActiveAll();
            StartCoroutine(SetUpWhenRecordsAreIn());
        }

        private System.Collections.IEnumerator SetUpWhenRecordsAreIn()
        {
            while (PlayerData.Instance is { IsDestroyed: false, InitData: false }) yield return null;
            SetUp();
        }

        private void SetUp()
        {
            var prop = PlayerData.PlayerProp;
            string scene = GameHost.Current.Scenes.ActiveScene.name;
            bool mainDone = prop.IsUnlockFeature(UnlockFeature.CompleteMainTutorial);
            if (mainDone && scene == SplashController.FirstTutorialScene) return;
            if (prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2) && scene == KovraUtils.VillageSceneName) { gameObject.SetActive(false); return; }
            if (scene == SplashController.FirstTutorialScene && !mainDone)
            {
                var ui = UIManager.Instance;
                ui?.TutStartBlinkButtons();
                ui?.MainTutCheck(npcTuts, tutTriggers);
            }
        }

        public void DeActiveAll()
        {
            foreach (var n in npcTuts) n?.gameObject.SetActive(false);
            foreach (var t in tutTriggers) t?.gameObject.SetActive(false);
        }

        /// <summary>After the display has set the progress to 3: lessons up to it go, the rest stay.</summary>
        public void SkipTutorial()
        {
            int progress = UIManager.Instance?.GetCurrentMainTutorial() ?? 3;
            foreach (var n in npcTuts) n?.gameObject.SetActive(n.GetIndex() > progress);
            foreach (var t in tutTriggers) t?.gameObject.SetActive(t.GetIndex() > progress);
            TutorialManager.Instance?.ShowStep(nameof(TutorialStepEnum.Waiting2));
        }

        public void ShowTutorialUseInviSkill() => SkillLesson(nameof(TutorialStepEnum.Invi), UIManager.Instance?.btnInvi);

        public void ShowTutorialUseMeleSkill() => SkillLesson(nameof(TutorialStepEnum.MeleAttack), UIManager.Instance?.btnMeleAttack);

        private static void SkillLesson(string step, Kovra.Player.ButtonSkill? button)
        {
            // the button first, so the step finds it on screen
            button?.StartEffect();
            if (button is not null) button.CanClick = true;
            TutorialManager.Instance?.ShowStep(step);
            GameConfig.Instance?.PauseGame(true);
        }

        /// <summary>
        /// The gate lesson of the walkable village, by Chin at the gate: for a player who has the second stage behind
        /// and has not yet been shown the way out, the "head out" step, play paused.
        /// </summary>
        public void ShowTutorialNpcChin()
        {
            var prop = PlayerData.PlayerProp;
            if (prop is null || !prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2) || prop.IsUnlockFeature(UnlockFeature.CompleteTutorial4)) return;
            TutorialManager.Instance?.ShowStepAfterWait(nameof(TutorialStepEnum.GoOutMap), 1f);
            GameConfig.Instance?.PauseGame(true);
        }

        /// <summary>The named operation of a trigger zone's event.</summary>
        public void Run(string operation)
        {
            switch (operation)
            {
                case nameof(ShowTutorialUseInviSkill): ShowTutorialUseInviSkill(); break;
                case nameof(ShowTutorialUseMeleSkill): ShowTutorialUseMeleSkill(); break;
                case nameof(ShowTutorialNpcChin): ShowTutorialNpcChin(); break;
                case "": break;
                default: Log.Warning("A lesson zone names no lesson operation: " + operation); break;
            }
        }
    }

    /// <summary>A tutorial character of the first stage: touched by the hero it tells its lesson once.</summary>
    public class TutNPC : MonoBehaviour
    {
        public string quest = "";
        public GameObject? offer;
        public int tutIndex = 1;
        public bool canTriger = true;

        public int GetIndex() => tutIndex;

        private bool _met;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!canTriger || other is null || !other.CompareTag("PlayerCombat")) return;
            _met = true;
        }

        protected override void Update()
        {
            // the talk waits until the hero stands on firm ground clear of any hazard
            if (!_met || !canTriger || !LessonGate.Ready(Player.Player.Instance)) return;
            _met = false;
            Tell();
        }

        private void Tell()
        {
            string? dialog = tutIndex switch { 1 => "T1-1", 2 => "T1-2", 3 => "T1-3", _ => null };
            if (dialog is null) return;
            UIManager.Instance?.ShowSkip();
            canTriger = false;
            PopupManager.Instance?.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = dialog, NeedLoadResouces = true, CallBack = Told });
        }

        private void Told()
        {
            var ui = UIManager.Instance;
            offer?.SetActive(false);
            canTriger = false;
            ui?.HideSkipBtn();
            if (tutIndex != 1) return;
            ui?.btnRangeAttack?.gameObject.SetActive(true);
            ui?.SetCurrentMainTutorial(1);
            PlayerData.Inventory.AddItem(InventoryItem.DefautShuriken, 1, false);
            PopupManager.Instance?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.Default,
                Sprite = GameAsset.Instance?.InventoryItemAsset?.GetIcon(RewardType.SurikenDefault),
                Number = 0,
            }, ParentPopup.Hight);
        }
    }

    /// <summary>A lesson zone: the hero's combat collider crossing it runs its lesson once and records the progress.</summary>
    public class TutTrigger : MonoBehaviour
    {
        /// <summary>The lesson operation it runs (an operation of <see cref="NPCController"/>).</summary>
        public string TriggerEvent = "";
        public int tutIndex;
        [NonSerializedField] public Action? Triggered;

        public int GetIndex() => tutIndex;

        private bool _crossed;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // a combat collider starts the lesson, the hero's or an enemy's that walks in ahead of it; the body alone does not
            if (other is null || !(other.CompareTag("PlayerCombat") || other.CompareTag("EnemyCombat"))) return;
            _crossed = true;
        }

        protected override void Update()
        {
            // crossed in the air or over spikes, or with the lesson's target still far off: the lesson waits until
            // the hero stands on firm, safe ground with the target in reach of the skill it teaches
            if (!_crossed || !LessonGate.Ready(Player.Player.Instance, LessonGate.ReachOf(TriggerEvent))) return;
            _crossed = false;
            try
            {
                Triggered?.Invoke();
                NPCController.Instance?.Run(TriggerEvent);
            }
            catch (Exception e) { Log.Exception(e, this); }
            gameObject.SetActive(false);
            UIManager.Instance?.SetCurrentMainTutorial(tutIndex);
        }
    }

    /// <summary>A zone that runs its operation a while after the hero enters, again after each leave and return.</summary>
    public class TrigerPlayer : MonoBehaviour
    {
        public string Trigger = "";
        public float delayTriger;
        [NonSerializedField] public bool trigered;
        [NonSerializedField] public Action? Triggered;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (trigered || other is null || !other.CompareTag("PlayerCombat")) return;
            trigered = true;
            Tweens.Delay(Math.Max(0, delayTriger), Fire, realTime: true).Bind(this);
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (trigered && other is not null && other.CompareTag("PlayerCombat")) trigered = false;
        }

        private bool _due;

        private void Fire() => _due = true;

        protected override void Update()
        {
            if (!_due || !LessonGate.Ready(Player.Player.Instance)) return;
            _due = false;
            Triggered?.Invoke();
            if (Trigger.StartsWith("Weak.", StringComparison.Ordinal))
            {
                var weak = GetComponentInParent<TutorialEnemyWeak>() ?? GameObject.FindObjectOfType<TutorialEnemyWeak>();
                if (Trigger == "Weak.StartShowTut") weak?.StartShowTut();
                else if (Trigger == "Weak.StartQuest2") weak?.StartQuest2();
                return;
            }
            NPCController.Instance?.Run(Trigger);
        }
    }

    /// <summary>A character of the second stage who asks the hero to talk once, and remembers the talk.</summary>
    public class TutTalkNPC : MonoBehaviour
    {
        public string idQuest = "T1";
        public GameObject? newQuestIcon;
        public bool canTriger = true;

        protected override void Start()
        {
            // a returning player who already talked finds the character at ease
            if (idQuest == "T1" && PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorial2A)) Spent();
        }

        private bool _met;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!canTriger || other is null || !other.CompareTag("PlayerCombat")) return;
            _met = true;
        }

        protected override void Update()
        {
            if (!_met || !canTriger || !LessonGate.Ready(Player.Player.Instance)) return;
            _met = false;
            canTriger = false;
            PopupManager.Instance?.OnShowScreen(PopupName.Dialog, new PopupDialog.Param
            {
                QuesId = idQuest,
                NeedLoadResouces = true,
                CallBack = () =>
                {
                    Spent();
                    var prop = PlayerData.PlayerProp;
                    if (idQuest == "T1") prop.UnlockFeature(UnlockFeature.CompleteTutorial2A);
                    else if (idQuest == "T5") prop.UnlockFeature(UnlockFeature.CompleteTutorial5);
                },
            });
        }

        private void Spent()
        {
            newQuestIcon?.SetActive(false);
            canTriger = false;
        }
    }

    /// <summary>
    /// The lesson on enemy weaknesses: a dialogue with the coating instruction, later the enemies' weakness bars.
    /// Each half is given once: a player whose records show it passed (its dialogue pays three coatings) walks on.
    /// </summary>
    public class TutorialEnemyWeak : MonoBehaviour
    {
        public List<Kovra.Enemy.EnemyBase> listEnemyShowWeaks = new();

        public void StartShowTut()
        {
            if (PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorial8)) return;
            PopupManager.Instance?.OnShowScreen(PopupName.Dialog, new PopupDialog.Param
            {
                QuesId = "T8",
                NeedLoadResouces = true,
                CallBack2 = () =>
                {
                    if (!PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorialUsingGrease))
                        UIManager.Instance?.ShowTut(UnlockFeature.CompleteTutorialUsingGrease);
                },
            });
            PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorial8);
        }

        public void StartQuest2()
        {
            if (PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorialWeak)) return;
            PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorialWeak);
            foreach (var e in listEnemyShowWeaks)
                if (e is { IsDestroyed: false } && e.GetHealth is { } h) h.ShowHpBar();
            PopupManager.Instance?.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = "Q2", NeedLoadResouces = true });
        }
    }

    /// <summary>The invisibility step's action: play goes on and the hero fades from sight.</summary>
    public class TutInvi : MonoBehaviour
    {
        public void Action() => Run();

        public static void Run() => SkillAction(UIManager.Instance?.btnInvi, h => h.OnInviInput());

        internal static void SkillAction(Kovra.Player.ButtonSkill? button, Action<Kovra.Player.PlayerInputHandler> raise)
        {
            TutorialManager.ResumeIfNoPopup();
            if (Kovra.Player.Player.Instance?.InputHandler is { } input) raise(input);
            button?.Action();
        }
    }

    /// <summary>The dash-slash step's action: play goes on and the hero slashes.</summary>
    public class TutMeleAttack : MonoBehaviour
    {
        public void Action() => Run();

        public static void Run() => TutInvi.SkillAction(UIManager.Instance?.btnMeleAttack, h => h.OnMeleAttackInput());
    }

    /// <summary>The step after the first stage: on to the second.</summary>
    public class TutNextMap : MonoBehaviour
    {
        public void Action() => Run();

        public static void Run()
        {
            StageEnd.Report();
            PlayerData.PlayerMapInfo.SetCurrentMap(new MapInfo(MapType.Suburban, 2), false);
            UIManager.Instance?.ShowLearntControls();
            PopupManager.Instance?.ShowLoadingScene(SplashController.SecondTutorialScene);
            MainStats.Instance?.ResetLevel();
            PopupManager.Instance?.CloseCurrentPopup();
        }
    }

    /// <summary>The step after the second stage (and after a zone's last stage): back to the village.</summary>
    public class TutBackMainVillage : MonoBehaviour
    {
        public void Action() => Run();

        public static void Run()
        {
            StageEnd.Report();
            PopupManager.Instance?.ShowLoadingScene(SplashController.HomeScene);
            MainStats.Instance?.ResetLevel();
            PopupManager.Instance?.CloseCurrentPopup();
        }
    }

    /// <summary>
    /// When a stage lesson or talk may start: never with the hero in the air or on or over something that hurts (play
    /// would stop and then resume with him landing on it), and a skill lesson only once the skill's target is in reach.
    /// </summary>
    public static class LessonGate
    {
        /// <summary>Half the width of the strip under and around the hero that must be free of hazards.</summary>
        public const float HazardMargin = 0.5f;

        // the gate is asked every frame while a lesson waits: its queries fill these instead of new arrays and lists
        private static readonly Collider2D[] s_hits = new Collider2D[32];
        private static readonly List<Kovra.Player.Damager> s_damagers = new();
        private static readonly List<Kovra.Enemy.EnemyBase> s_enemies = new();

        /// <summary>How near the enemy ahead must be before the lesson of <paramref name="operation"/> asks for its skill (0: no target).</summary>
        public static float ReachOf(string operation)
        {
            var stats = MainStats.Instance?.RawStats;
            return operation switch
            {
                // a dash slash cuts what lies within its run
                nameof(NPCController.ShowTutorialUseMeleSkill) => (stats?.chemluotSpeed ?? 18f) * (stats?.TimeChemluot ?? 0.22f) + 0.5f,
                // fading from sight is worth it once the soldier is a few steps off: time enough to walk past him
                nameof(NPCController.ShowTutorialUseInviSkill) => InviReach,
                _ => 0f,
            };
        }

        public const float InviReach = 5f;

        /// <summary>How far ahead a lesson looks for its target; with none that near, it asks at once.</summary>
        public const float TargetSearch = 16f;

        public static bool Ready(Kovra.Player.Player? hero, float reach = 0f)
        {
            // no hero to look after (a stand-in toucher): nothing to wait for
            if (hero is null) return true;
            if (hero.IsDestroyed || hero.IsDead()) return false;
            if (hero.Core?._collisionSenses is not { Ground: true }) return false;
            var p = hero.transform.position;
            if (OverHazard(new Vector2(p.X, p.Y))) return false;
            return reach <= 0f || TargetInReach(hero, reach);
        }

        /// <summary>Whether anything that hurts (spikes, flames, poison, a damager's box) lies at or just around the feet.</summary>
        public static bool OverHazard(Vector2 feet)
        {
            var a = new Vector2(feet.X - HazardMargin, feet.Y - 0.6f);
            var b = new Vector2(feet.X + HazardMargin, feet.Y + 1.6f);
            int n = Physics2D.OverlapAreaNonAlloc(a, b, s_hits);
            for (int i = 0; i < n; i++)
            {
                var c = s_hits[i];
                if (c is null || !c.enabled) continue;
                if (c.CompareTag("EnemySpike") || c.CompareTag("Hole")) return true;
                if (c.GetComponentInParent<Kovra.Stage.Spike>() is not null) return true;
                if (c.GetComponentInParent<Kovra.Stage.FireTrapController>() is not null) return true;
            }
            GameHost.Current.World.FindObjectsOfType(s_damagers);
            foreach (var d in s_damagers)
            {
                // the stage's own damaging boxes; a fighter's strike box is that fighter's business
                if (!d.isActiveAndEnabled || !d.CanDamage) continue;
                if (d.GetComponentInParent<Kovra.Enemy.EnemyBase>() is not null || d.GetComponentInParent<Kovra.Player.Player>() is not null) continue;
                d.GetArea(out var da, out var db);
                if (da.X < b.X && db.X > a.X && da.Y < b.Y && db.Y > a.Y) return true;
            }
            return false;
        }

        private static bool TargetInReach(Kovra.Player.Player hero, float reach)
        {
            var p = hero.transform.position;
            float nearest = float.MaxValue;
            GameHost.Current.World.FindObjectsOfType(s_enemies);
            foreach (var enemy in s_enemies)
            {
                if (enemy.isDead || !enemy.gameObject.activeInHierarchy) continue;
                var q = enemy.transform.position;
                if (MathF.Abs(q.Y - p.Y) > 3f) continue;
                float dx = MathF.Abs(q.X - p.X);
                if (dx < nearest) nearest = dx;
            }
            // no enemy near at all (already beaten, or none placed): the lesson asks where it stands
            return nearest <= reach || nearest > TargetSearch;
        }
    }

    internal static class StageEnd
    {
        /// <summary>The stage's end as the lessons report it: a control of 1, no victory action, no advert reward.</summary>
        public static void Report()
        {
            try { AnalyticsManager.LogEventLevel(1, 0, 0); }
            catch (Exception e) { Log.Exception(e, null); }
        }
    }
}
