namespace Twofold.Game.Content;

/// <summary>
/// One thing wrong with the content: the file (relative to the content directory, forward slashes),
/// where in it (for example "stage 2" or "entry 4", or null for the whole file) and the broken rule.
/// </summary>
public sealed record ContentProblem(string File, string? Where, string Rule)
{
    /// <summary>The problem as one line: <c>file: where: rule</c>.</summary>
    public override string ToString() => Where is null ? $"{File}: {Rule}" : $"{File}: {Where}: {Rule}";
}
