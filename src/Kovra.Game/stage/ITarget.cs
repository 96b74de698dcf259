namespace Kovra.Stage
{
    /// <summary>Something a blast can set off or break: boxes, spear and bear traps, hidden-passage covers.</summary>
    public interface ITarget
    {
        void Attacked();
    }
}
