/*
 * Steps through the values of AudioClipType and plays each by button. Build creates the palette, a
 * camera and a panel whose label it hands to the component. Update turns a button press into an
 * index that wraps at both ends, and Play stores it, picks the music or one-shot route and writes
 * the result to log and label.
 */
using Kovra.Engine;

namespace Kovra.Base
{
    /// <summary>
    /// Developer scene to hear the sound table: "Jump" plays the next sound id (music ids start their loop),
    /// "Skill1" the previous one, "Skill2" repeats the current one, "Cancel" stops everything.
    /// </summary>
    public sealed class SoundTableDemo : MonoBehaviour
    {
        /// <summary>
        /// −1 means nothing has been played: the first Jump then gives (−1 + 1) % count = 0, and
        /// Skill2 is ignored.
        /// </summary>
        private int _index = -1;
        private Text? _label;

        [DemoScene("SoundTable")]
        public static void Build(Scene scene)
        {
            new GameObject("SoundPalette").AddComponent<SoundPalette>();
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>(c => c.backgroundColor = UITheme.SlateEdge);
            var canvas = UIFactory.Canvas("Sound table");
            var panel = UIFactory.Panel(canvas, "Panel", new Microsoft.Xna.Framework.Vector2(1100, 360), UITheme.Parchment, UITheme.ParchmentEdge);
            UIFactory.Label(panel, "Sound table", 56f, UITheme.Ink, TextAnchor.UpperCenter, new Microsoft.Xna.Framework.Vector2(1000, 300));
            var label = UIFactory.Label(panel, "Jump: next sound    J: previous    K: again    Esc: stop", 34f, UITheme.Ink,
                TextAnchor.MiddleCenter, new Microsoft.Xna.Framework.Vector2(1000, 120));
            new GameObject("SoundTableDemo").AddComponent<SoundTableDemo>(d => d._label = label);
        }

        protected override void Update()
        {
            int count = Enum.GetValues<AudioClipType>().Length;
            if (Input.GetButtonDown("Jump")) Play((_index + 1) % count);
            else if (Input.GetButtonDown("Skill1")) Play((_index - 1 + count) % count);
            else if (Input.GetButtonDown("Skill2") && _index >= 0) Play(_index);
            else if (Input.GetButtonDown("Cancel") || Input.backDown) Sound.StopAll();
        }

        private void Play(int index)
        {
            _index = index;
            var palette = SoundPalette.Instance;
            if (palette is null) return;
            // The position is cast straight to the enum, which relies on its values running from 0
            // without gaps.
            var id = (AudioClipType)index;
            if (Array.IndexOf(SoundPalette.MusicIds, id) >= 0)
            {
                var music = palette.GetBackGroundMusic(id);
                if (music is not null) Sound.PlayMusic(music);
            }
            else
            {
                var clip = palette.GetAudioClip(id);
                if (clip is not null) Sound.PlayOneShot(clip);
            }
            // Reached even when the palette had no clip for the id, so a silent entry still shows
            // its name.
            Log.Info($"Sound {index} {id}");
            if (_label is not null) _label.text = $"{index}: {id}";
        }
    }
}
