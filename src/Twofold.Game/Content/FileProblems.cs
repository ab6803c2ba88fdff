namespace Twofold.Game.Content;

/// <summary>Collects the problems of one content file.</summary>
internal sealed class FileProblems
{
    private readonly List<ContentProblem> sink;

    public FileProblems(string file, List<ContentProblem> sink)
    {
        File = file;
        this.sink = sink;
    }

    public string File { get; }

    /// <summary>How many problems this file has had so far.</summary>
    public int Count { get; private set; }

    public void Add(string? where, string rule)
    {
        sink.Add(new ContentProblem(File, where, rule));
        Count++;
    }
}
