/*
 * Turns enemy animation values into the clip-name strings that EnemyAnimation hands to the
 * skeleton. The names are built once into an array indexed by the enum's number, and lookups then
 * only read it. A value outside the array falls back to ToString, which yields its number as text.
 */
namespace Kovra.Enemy
{
    /// <summary>
    /// The animation names of enemies and bosses: the clip played is the one named exactly like the member
    /// (case-sensitive). <see cref="none"/> plays nothing.
    /// </summary>
    public enum EnemyAnimState
    {
        none = 0, Jump = 1, Jump1 = 2, Jump2 = 3, Jump3 = 4, Jump4 = 5, Chase = 6, Chase1 = 7, Chase2 = 8, Attack = 9,
        Attack1 = 10, Attack2_Shoot = 11, Attack2_loop = 12, Attack_Suicide = 13, Attack_Weapon = 14, Die = 15, Die1 = 16,
        Die2 = 17, Move = 18, Move1 = 19, Move2 = 20, Move3 = 21, Idle0 = 22, Idle = 23, Idle1 = 24, Idle2 = 25,
        Temp_Idle = 26, Vuonco = 27, Thuco = 28, Shoot1 = 29, Shoot2 = 30, Shoot3 = 31, Switch1 = 32, Switch2 = 33,
        Switch3 = 34, Switch4 = 35, Attack_1 = 36, Attack_2 = 37, Attack2 = 38, Attack03 = 39, Attack3 = 40, Attack4 = 41,
        Awake = 42, Pre_Attack = 43, Healling = 44, Idle3 = 45, Teleport = 46, Teleport2 = 47, Transform = 48, Death = 49,
        Attack01 = 50, Attack02a = 51, Attack02b = 52, Attack02c = 53, landing = 54, Stun = 55, Walk = 56, Run = 57,
        Attack5 = 58, Attack6 = 59, Attack9_start = 60, Attack9_end = 61, Attack8 = 62, Attack7_start = 63,
        /// <summary>
        /// Attack8_start (68) and Attack8_Start (74) differ only in case yet name separate clips,
        /// so a rename must keep the exact spelling.
        /// </summary>
        Attack7_end = 64, Attack7_mid = 65, Attack02 = 66, Attack04 = 67, Attack8_start = 68, Attack8_mid = 69,
        Attack8_end = 70, Attack5_loop = 71, Attack7 = 72, Attack9 = 73, Attack8_Start = 74, Attack8_Idle = 75,
        Apear = 76, Attack01a = 77, Attack01b = 78, Attack01c = 79,
    }

    public static class EnemyAnimNames
    {
        private static readonly string[] s_names = BuildNames();

        private static string[] BuildNames()
        {
            var values = (EnemyAnimState[])Enum.GetValues(typeof(EnemyAnimState));
            var names = new string[values.Length];
            // The value itself is the index, so the values must run from 0 without gaps: 80
            // members fill 0 to 79. Adding one numbered 81 would make 81 slots, the last being 80,
            // and this write would throw during type initialisation.
            foreach (var v in values) names[(int)v] = v.ToString();
            return names;
        }

        /// <summary>The clip name of an animation, without allocating.</summary>
        public static string Of(EnemyAnimState anim) => (uint)anim < (uint)s_names.Length ? s_names[(int)anim] : anim.ToString();
    }
}
