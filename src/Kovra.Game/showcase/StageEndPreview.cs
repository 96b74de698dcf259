using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra
{
    /// <summary>
    /// The ends of a stage over the second stage piece: the result with two flames and some takings, the defeat,
    /// and the revival offer, each opened a moment after the stage has started.
    /// </summary>
    public static class StageEndPreview
    {
        public enum Show { Result, Defeat, ReviveOffer }

        [DemoScene("StageResultPreview")] public static void BuildResult(Scene scene) => Build(Show.Result);
        [DemoScene("StageDefeatPreview")] public static void BuildDefeat(Scene scene) => Build(Show.Defeat);
        [DemoScene("StageReviveOfferPreview")] public static void BuildReviveOffer(Scene scene) => Build(Show.ReviveOffer);

        private static void Build(Show show)
        {
            Kovra.Stage.StageScenes.Build(new MapInfo(MapType.Suburban, 2));
            new GameObject("Preview").AddComponent<OpenStageEnd>(o => o.show = show);
        }
    }

    /// <summary>Opens the preview's popup once the stage has settled.</summary>
    public sealed class OpenStageEnd : MonoBehaviour
    {
        public const float After = 1.5f;
        public StageEndPreview.Show show;
        private float _t;
        private bool _done;

        protected override void Update()
        {
            if (_done) return;
            _t += Time.unscaledDeltaTime;
            if (_t < After || PopupManager.Instance is not { } popups || MainStats.Instance is not { } stats) return;
            _done = true;
            switch (show)
            {
                case StageEndPreview.Show.Result:
                    stats.GetStar(StarIndex.Star1);
                    stats.GetStar(StarIndex.Star3);
                    PlayerData.PlayerProp.AddResource(ResourceType.Gold, 1250, false, false);
                    PlayerData.PlayerProp.AddResource(ResourceType.Gem, 3, false, false);
                    popups.OnShowScreen(PopupName.Victory, new PopupVictory.Param { Content = "s", btnText = "3", NoticeType = NoticeType.YesNo });
                    break;
                case StageEndPreview.Show.Defeat:
                    MainStats.Popups.ShowDefeat();
                    break;
                default:
                    MainStats.Popups.ShowRebirth(_ => { }, 10);
                    break;
            }
        }
    }
}
