using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Showcase
{
    /// <summary>
    /// The first stage's lessons seen without playing up to them: "LessonPreviewInvisibility" puts a new player just
    /// before the invisibility zone (the focus hole and the hand over the skill button, play paused);
    /// "LessonPreviewCard" shows the coating instruction card over the stage.
    /// </summary>
    public sealed class LessonPreview : MonoBehaviour
    {
        public bool card;
        private int _frame;
        private bool _placed, _shown;
        private int _placedAt;

        [DemoScene("LessonPreviewInvisibility")] public static void BuildInvisibility(Scene scene) => Build(false);
        [DemoScene("LessonPreviewCard")] public static void BuildCard(Scene scene) => Build(true);

        private static void Build(bool card)
        {
            StageScenes.Build(new MapInfo(MapType.Suburban, 1));
            new GameObject("LessonPreview").AddComponent<LessonPreview>(p => p.card = card);
        }

        protected override void Update()
        {
            _frame++;
            if (_shown || PlayerData.Instance is not { InitData: true } || Kovra.Player.Player.Instance is not { } hero || _frame < 20) return;
            if (card)
            {
                _shown = true;
                PopupManager.Instance?.OnShowScreen(PopupName.Tutorial, new PopupTutorial.Param { Type = TutorialType.UseGrease });
                return;
            }
            var map = GameObject.FindObjectOfType<MapManager>()?.CurrentMap;
            if (map is null) return;
            var zone = map.GetComponentsInChildren<TutTrigger>(true).FirstOrDefault(t => t.tutIndex == 2);
            if (zone is null) { _shown = true; return; }
            if (!_placed)
            {
                _placed = true;
                UIManager.Instance?.MainTutCheck(map.GetComponentsInChildren<TutNPC>(true), map.GetComponentsInChildren<TutTrigger>(true));
                foreach (var n in map.GetComponentsInChildren<TutNPC>(true)) if (n.tutIndex <= 2) n.canTriger = false;
                UIManager.Instance?.btnRangeAttack?.gameObject.SetActive(true);
                hero.transform.position = zone.transform.position + new Vector3(-1.0f, 0.3f, 0);
                _placedAt = _frame;
                zone.gameObject.SetActive(false);
            }
            if (TutorialManager.Instance?.CurrentStep is { IsOnScreen: true }) { _shown = true; return; }
            // the camera catches up with the hero first, then the zone is crossed
            if (_frame == _placedAt + 40) zone.gameObject.SetActive(true);
        }
    }
}
