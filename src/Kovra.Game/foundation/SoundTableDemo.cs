using Kovra.Engine;

namespace Kovra.Base
{
    /// <summary>
    /// Developer scene to hear the sound table: "Jump" plays the next sound id (music ids start their loop),
    /// "Skill1" the previous one, "Skill2" repeats the current one, "Cancel" stops everything.
    /// </summary>
    public sealed class SoundTableDemo : MonoBehaviour
    {
        private int _index = -1;

        [DemoScene("SoundTable")]
        public static void Build(Scene scene)
        {
            new GameObject("SoundPalette").AddComponent<SoundPalette>();
            new GameObject("SoundTableDemo").AddComponent<SoundTableDemo>();
        }

        protected override void Update()
        {
            int count = Enum.GetValues<AudioClipType>().Length;
            if (Input.GetButtonDown("Jump")) Play((_index + 1) % count);
            else if (Input.GetButtonDown("Skill1")) Play((_index - 1 + count) % count);
            else if (Input.GetButtonDown("Skill2") && _index >= 0) Play(_index);
            else if (Input.GetButtonDown("Cancel")) Sound.StopAll();
        }

        private void Play(int index)
        {
            _index = index;
            var palette = SoundPalette.Instance;
            if (palette is null) return;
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
            Log.Info($"Sound {index} {id}");
        }
    }
}
