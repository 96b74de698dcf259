namespace Kovra.Game.Tests;

/// <summary>
/// A fact for an authoring aid that writes recorded runs: it runs only when the named environment variable is set,
/// and is reported as skipped otherwise, so a run that asserted nothing never counts as a pass.
/// </summary>
public sealed class RecorderFactAttribute : FactAttribute
{
    public RecorderFactAttribute(string variable)
    {
        if (Environment.GetEnvironmentVariable(variable) is not { Length: > 0 })
            Skip = $"a recorder: set {variable} to write the run";
    }
}
