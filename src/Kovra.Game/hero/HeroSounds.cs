using Kovra.Base;
using Kovra.Engine;

namespace Kovra.Player
{
    /// <summary>Plays the game's sounds and music by id through the sound table; silent when there is no table.</summary>
    public static class HeroSounds
    {
        public static void Play(AudioClipType id, float volume = 1f)
        {
            var clip = SoundPalette.Instance?.GetAudioClip(id);
            if (clip is not null) Sound.PlayOneShot(clip, volume);
        }

        public static void PlayMusic(AudioClipType id, float volume = 1f)
        {
            var clip = SoundPalette.Instance?.GetBackGroundMusic(id);
            if (clip is not null) Sound.PlayMusic(clip, true, volume);
        }

        /// <summary>Plays the music of a stage in <paramref name="zone"/> (the boss music on a boss stage).</summary>
        public static void PlayStageMusic(Kovra.Defines.MapType zone, bool boss)
        {
            var clip = SoundPalette.Instance?.GetStageMusic(zone, boss);
            if (clip is not null) Sound.PlayMusic(clip, true);
        }
    }
}
