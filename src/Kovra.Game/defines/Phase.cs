namespace Kovra.Defines
{
    /// <summary>The fight phase of a boss with phases; every such boss starts in <see cref="Phase1"/>.</summary>
    public enum Phase
    {
        None = 0,
        Phase1 = 1,
        Phase2 = 2,
        Phase3 = 3,
        Phase4 = 4,
    }
}
