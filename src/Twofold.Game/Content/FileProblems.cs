namespace Twofold.Game.Content;

/// <summary>Collects the problems of one content file; lists at most <see cref="MaxListed"/> of them.</summary>
internal sealed class FileProblems
{
    /// <summary>Problems listed per file; past this one line says the rest are left out.</summary>
    public const int MaxListed = 100;

    private readonly List<ContentProblem> sink;

    public FileProblems(string file, List<ContentProblem> sink)
    {
        File = file;
        this.sink = sink;
    }

    public string File { get; }

    /// <summary>How many problems this file has had so far, listed or not.</summary>
    public int Count { get; private set; }

    /// <summary>True once no further problem is listed.</summary>
    public bool IsFull => Count >= MaxListed;

    public void Add(string? where, string rule)
    {
        Count++;
        if (Count < MaxListed)
        {
            sink.Add(new ContentProblem(File, where, rule));
        }
        else if (Count == MaxListed)
        {
            sink.Add(new ContentProblem(File, null, $"more than {MaxListed - 1} problems; the rest are not listed"));
        }
    }
}
