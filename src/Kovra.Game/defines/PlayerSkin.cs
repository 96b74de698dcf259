/*
 * Values start at 0, one below the number in the name.
 */
namespace Kovra.Defines
{
    /// <summary>The hero's skins.</summary>
    public enum PlayerSkin
    {
        skin01 = 0,
        skin02 = 1,
        skin03 = 2,
    }
}
