namespace Kovra.PlayerDatas
{
    /// <summary>
    /// Where the player's records are kept: a text per identifier. Every operation completes asynchronously;
    /// callers move their continuations to the main thread themselves.
    /// </summary>
    public interface IRecordStore
    {
        Task<bool> ExistsAsync(string id);

        /// <summary>The text stored under <paramref name="id"/>, or null when there is none.</summary>
        Task<string?> LoadAsync(string id);

        /// <summary>Replaces the whole stored text; a crash while writing leaves the previous text.</summary>
        Task SaveAsync(string id, string text);

        /// <summary>
        /// Keeps an unreadable stored text aside (beside the record) so that nothing overwrites it; returns the name
        /// it is kept under, or null when nothing could be kept (the failure is logged).
        /// </summary>
        string? Quarantine(string id);

        /// <summary>
        /// Keeps a copy of <paramref name="text"/>, the stored text of <paramref name="id"/> that could be read only in
        /// part, beside the record, which stays in place; returns the copy's name, or null when none was kept.
        /// </summary>
        string? KeepCopy(string id, string text);
    }
}
