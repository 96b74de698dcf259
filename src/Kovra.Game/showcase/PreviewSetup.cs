using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Kovra.Utils;

namespace Kovra.Showcase
{
    /// <summary>
    /// A developer scene's one-time set-up over the village view: <see cref="SetUp"/> runs once, when the texts are
    /// loaded (where the scene needs them), the records are in and the scene has had <see cref="SettleFrames"/>
    /// frames; <see cref="AfterSetUp"/> runs on every frame after it.
    /// </summary>
    public abstract class PreviewSetup : MonoBehaviour
    {
        public const int SettleFrames = 30;

        private bool _texts, _done;

        /// <summary>Frames since the scene started.</summary>
        protected int Frame { get; private set; }

        protected virtual bool NeedsTexts => true;

        /// <summary>Anything else the set-up waits for.</summary>
        protected virtual bool Ready => true;

        protected abstract void SetUp();

        protected virtual void AfterSetUp() { }

        /// <summary>
        /// True once the time keeper's first initialisation has run (or there is no keeper): it starts the material
        /// stall's hour from the login moment. A preview that started the stall first would see the keeper start it
        /// again a moment later, short by the seconds the device clock moved in between, so its countdown would read
        /// differently from run to run.
        /// </summary>
        public static bool KeeperStarted => UpdateManager.Instance is not { } keeper || keeper.IsInitComplete;

        /// <summary>The stall's hour where no keeper starts it.</summary>
        public static void StartStallClock()
        {
            if (UpdateManager.Instance is null) AdventureShopManager.Instance?.InitTime(DeviceClock.UtcNow, false);
        }

        /// <summary>The managers, the texts, the village backdrop and the popup canvas of a popup showcase.</summary>
        public static void VillageWithPopups()
        {
            StageKit.EnsureManagers();
            if (Kovra.Localization.I18N.Instance is null) new GameObject("I18N").AddComponent<Kovra.Localization.I18N>();
            PopupDemo.VillageView();
            PopupTemplates.CreatePopupCanvas();
        }

        protected override void Start()
        {
            if (NeedsTexts && Kovra.Localization.I18N.Instance is { } texts) texts.LoadData(() => _texts = true);
            else _texts = true;
        }

        protected override void Update()
        {
            Frame++;
            if (_done) { AfterSetUp(); return; }
            if (!_texts || PlayerData.Instance is not { InitData: true } || Frame < SettleFrames || !Ready) return;
            _done = true;
            SetUp();
        }
    }
}
