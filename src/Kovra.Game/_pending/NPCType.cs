namespace Kovra.Defines
{
    /// <summary>Placeholder until the village characters land.</summary>
    public enum NPCType
    {
        None = 0,
    }
}
