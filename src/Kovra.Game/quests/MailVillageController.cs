using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra.Quest
{
    /// <summary>
    /// The village's arrival: once the second lesson is done the hero comes in at one of the authored entrances,
    /// drawn at random, and faces into the village when it arrives from the far side.
    /// </summary>
    public class MailVillageController : MonoBehaviour
    {
        public const float FarSide = 250f;

        public Transform? player;
        public List<Vector2> beginPlayerPos = new();
        /// <summary>Beyond this x the hero has come in from the far side and turns to face back into the village.</summary>
        public float farSide = FarSide;

        protected override void Start()
        {
            if (player is null || player.IsDestroyed) return;
            if (PlayerData.PlayerProp?.IsUnlockFeature(UnlockFeature.CompleteTutorial2) == true && beginPlayerPos.Count > 0)
            {
                var at = beginPlayerPos[GameHost.Current.Random.Next(beginPlayerPos.Count)];
                player.position = new Vector3(at, 0);
            }
            if (player.position.X > farSide) player.GetComponentInChildren<Movement>(true)?.Flip(true);
        }
    }
}
