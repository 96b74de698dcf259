/*
 * Names enemy sound clips as constants and forwards them to the engine's one-shot player, as the
 * ghost tree does on entering its waking state.
 */
using Kovra.Engine;

namespace Kovra.Enemy
{
    /// <summary>The enemy kinds' own tells and strikes, played from the sound table by clip name.</summary>
    public static class EnemySounds
    {
        public const string WolfLeap = "WolfLeap";
        public const string WolfBite = "WolfBite";
        public const string RockThrow = "RockThrow";
        public const string RockHit = "RockHit";
        public const string FlowerBite = "FlowerBite";
        public const string BatDive = "BatDive";
        public const string NeckStretch = "NeckStretch";
        public const string TreeWake = "TreeWake";

        /// <summary>
        /// Kept by hand: a new constant above joins only when added here too.
        /// </summary>
        public static readonly string[] All = { WolfLeap, WolfBite, RockThrow, RockHit, FlowerBite, BatDive, NeckStretch, TreeWake };

        /// <summary>
        /// Accepts any string, not checked against All; volume passes through unchanged.
        /// </summary>
        public static void Play(string clip, float volume = 1f) => Sound.PlayOneShot(clip, volume);
    }
}
