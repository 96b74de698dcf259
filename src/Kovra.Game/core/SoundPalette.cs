using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;

namespace Kovra.Base
{
    /// <summary>Every sound of the game by name; effects and music share one numbering.</summary>
    public enum AudioClipType
    {
        PlayerRangeAttack = 0,
        HitToGound = 1,
        HitToObject = 2,
        HitToEnemy = 3,
        HitToShield = 4,
        PlayerJump = 5,
        ShootGun = 6,
        PlayerChemLuot = 7,
        BackGroundZone1 = 8,
        BackGroundZone1MapBoss = 9,
        Win = 10,
        PlayerRebirth = 11,
        BoomExplode = 12,
        ReachCheckPoint = 13,
        Teleport = 14,
        EnemyDie1 = 15,
        EnemyDie2 = 16,
        EnemyDie3 = 17,
        CollectGold = 18,
        PlayerDie = 19,
        ItemboxBreak = 20,
        ButtonClick = 21,
        FireTrap = 22,
        SpearTrap = 23,
        SkillUp = 24,
        ShurikenHitWater = 25,
        ClickNPC = 26,
        EnemySwordSlash = 27,
        EnemySpearThrust = 28,
        CollectFlameTrace = 29,
        GuardCaptainDash = 30,
        PlayerInjured = 31,
        LuckyWheelSpin = 32,
        CollectItem = 33,
        DogDied = 34,
        BatDied = 35,
        OniAttack1 = 36,
        OniAttack2 = 37,
        OniAttack3 = 38,
        OniAttack4 = 39,
        OniAttack5 = 40,
        OniAttack6_Start = 41,
        OniAttack7 = 42,
        OniAttack8_Start = 43,
        OniAttack9 = 44,
        OniDead = 45,
        OniAttack6_Land = 46,
        OniAttack8_End = 47,
        OniAttack7_Mid = 48,
        OniAttack8_Mid = 49,
        Defeat = 50,
        BackGroundDefeat = 51,
        ArrowShoot = 52,
    }

    /// <summary>
    /// A table from sound id to a clip of the sound table (the clip's id in sounds.json). Lookups of a missing
    /// id fall back to the first entry (entries keep the order they were added in).
    /// </summary>
    public class AudioPalette : Dictionary<AudioClipType, string>
    {
        /// <summary>The clip of the id, else the first entry's clip, else null for an empty table.</summary>
        public string? GetOrFirst(AudioClipType key)
        {
            if (TryGetValue(key, out var clip)) return clip;
            foreach (var pair in this) return pair.Value;
            return null;
        }
    }

    /// <summary>The music table: the same shape as the effect table.</summary>
    public class AudioBackGround : AudioPalette { }

    /// <summary>
    /// Maps every sound id to its clip: one table of effects and one of music. Callers hand the clip to the
    /// sound manager (<see cref="Sound"/>). Tables left empty when the manager wakes are filled from the
    /// sound table: an effect or music entry named after each id.
    /// </summary>
    public class SoundPalette : ManualSingletonMono<SoundPalette>
    {
        /// <summary>The ids the game plays as music; every other id is an effect.</summary>
        public static readonly AudioClipType[] MusicIds =
            { AudioClipType.BackGroundZone1, AudioClipType.BackGroundZone1MapBoss, AudioClipType.BackGroundDefeat };

        /// <summary>The music of the home screen and the village (not a sound id of its own).</summary>
        public const string HomeMusic = "home";

        public AudioPalette dicAudio = new();
        public AudioBackGround dicBackGround = new();

        /// <summary>Authored: fill empty tables from the sound table when waking.</summary>
        public bool loadContent = true;

        public SoundPalette()
        {
            dicAudio = new AudioPalette();
            dicBackGround = new AudioBackGround();
        }

        protected override void Awake()
        {
            base.Awake();
            if (Instance != this || !loadContent) return;
            if (dicAudio.Count == 0 || dicBackGround.Count == 0) FillFromSoundTable(dicAudio.Count == 0, dicBackGround.Count == 0);
        }

        private void FillFromSoundTable(bool effects, bool music)
        {
            var library = GameHost.Current.GetModule<AudioSystem>().Library;
            foreach (var id in Enum.GetValues<AudioClipType>())
            {
                var name = id.ToString();
                if (Array.IndexOf(MusicIds, id) >= 0)
                {
                    if (music && library.HasMusic(name)) dicBackGround[id] = name;
                }
                else if (effects && library.HasClip(name)) dicAudio[id] = name;
            }
        }

        /// <summary>The effect clip of the id; the table's first clip when it has none; null for an empty table.</summary>
        public string? GetAudioClip(AudioClipType typeClip) => dicAudio.GetOrFirst(typeClip);

        /// <summary>The music clip of the id, from the music table alone, with the same fallback.</summary>
        public string? GetBackGroundMusic(AudioClipType typeClip) => dicBackGround.GetOrFirst(typeClip);

        /// <summary>
        /// The music of a stage in <paramref name="zone"/>: the boss music on a boss stage; otherwise the zone's own
        /// stage music ("BackGroundZone3" for the forest) when the sound table has it, else the first zone's.
        /// </summary>
        public string? GetStageMusic(MapType zone, bool boss)
        {
            if (boss) return GetBackGroundMusic(AudioClipType.BackGroundZone1MapBoss);
            var own = "BackGroundZone" + ((int)zone).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (zone != MapType.Suburban && GameHost.Current?.GetModule<AudioSystem>()?.Library.HasMusic(own) == true) return own;
            return GetBackGroundMusic(AudioClipType.BackGroundZone1);
        }

        /// <summary>Plays the button click as a one-shot at full volume.</summary>
        public void PlayButtonClickSound()
        {
            var clip = GetAudioClip(AudioClipType.ButtonClick);
            if (clip is not null) Sound.PlayOneShot(clip, 1f);
        }
    }
}
