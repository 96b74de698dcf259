/*
 * Numbers the village characters explicitly, with None at 0 so that a field nobody has set does
 * not point at a character.
 */
namespace Kovra.Defines
{
    /// <summary>The village characters.</summary>
    public enum NPCType
    {
        None = 0,
        NPC_CHIN = 1,
        NPC_SHUU = 2,
        NPC_YIN = 3,
        NPC_TORU = 4,
        NPC_WAN = 5,
        NPC_MILLUK = 6,
        NPC_ZET = 7,
        NPC_TRANINGDUMMY = 8,
        NPC_ALLUK = 9,
        NPC_CHIYO = 10,
        NPC_ILLUM = 11,
        NPC_LUCKYWHEEL = 12,
        NPC_AYA = 13,
        NPC_MAI = 14,
        NPC_YUU = 15,
    }
}
