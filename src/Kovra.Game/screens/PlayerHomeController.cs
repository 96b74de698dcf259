using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The hero standing at home in the chosen skin: the skin recolours the figure's body and scarf, and the figure
    /// breathes in its idle. It follows skin changes while it stands there.
    /// </summary>
    public class PlayerHomeController : MonoBehaviour
    {
        /// <summary>
        /// Body, body edge and scarf colours of each skin, those of the hero rig's skins (a touch lighter on the body), so
        /// the hero at home wears what the outfit screen showed; the silhouette stays the same.
        /// </summary>
        public static readonly (Color body, Color edge, Color scarf)[] SkinColours =
        {
            (new Color(34, 44, 78), new Color(16, 20, 40), new Color(210, 48, 52)),
            (new Color(22, 60, 66), new Color(9, 25, 27), new Color(236, 182, 52)),
            (new Color(60, 30, 38), new Color(24, 11, 15), new Color(242, 242, 236)),
        };

        public Image? body, head, scarf, scarfTail;
        public RectTransform? figure;
        [NonSerializedField] public string currentState = string.Empty;
        [NonSerializedField] public PlayerSkin skin;
        private bool _subscribed;

        protected override void Start()
        {
            if (MainStats.Instance is null) return;
            OnChangeSkin(PlayerData.PlayerProp.PlayerSkin);
            PlayerProp.OnChangeSkin += OnChangeSkin;
            _subscribed = true;
            if (figure is { } rt)
            {
                float baseY = rt.anchoredPositionY;
                Tweens.To(() => rt.anchoredPositionY, y => rt.anchoredPositionY = y, baseY + 8f, 1.1f)
                    .WithEase(Ease.InOutSine).Repeat(int.MaxValue, LoopMode.Yoyo).InRealTime().Bind(this);
            }
        }

        protected override void OnDestroy()
        {
            if (_subscribed) PlayerProp.OnChangeSkin -= OnChangeSkin;
            _subscribed = false;
        }

        public void OnChangeSkin(PlayerSkin newSkin)
        {
            skin = newSkin;
            currentState = "Idle_" + newSkin;
            int i = Math.Clamp((int)newSkin, 0, SkinColours.Length - 1);
            var (b, e, s) = SkinColours[i];
            Paint(body, b, e);
            Paint(head, b, e);
            Paint(scarf, s, e);
            Paint(scarfTail, s, e);
        }

        private static void Paint(Image? image, Color fill, Color edge)
        {
            if (image is null || image.IsDestroyed) return;
            image.color = fill;
            image.outlineColor = edge;
        }
    }
}
