/*
 * Gives a test its own content tree, so that damage never reaches the shipped files. The
 * constructor copies the whole tree, Mutate rewrites one file at a time from a short text command,
 * and Load runs the real loader over the directory. Changes show up only in a Load made after
 * them, and Dispose removes the copy.
 */
using System.Text;
using System.Text.Json.Nodes;
using Twofold.Game.Content;

namespace Twofold.Game.Tests.Content;

/// <summary>A private copy of the shipped content in a temp directory, to be broken on purpose.</summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Directory = Path.Combine(Path.GetTempPath(), "twofold-content-" + Guid.NewGuid().ToString("N"));
        Copy(ShippedDirectory, Directory);
    }

    /// <summary>The shipped content, as copied next to the test assembly.</summary>
    public static string ShippedDirectory =>
        ContentDirectory.Find(null) ?? throw new InvalidOperationException("shipped content not found");

    /// <summary>
    /// Inside this class the bare name Directory means this property, so file system calls must be
    /// written as System.IO.Directory.
    /// </summary>
    public string Directory { get; }

    public string PathOf(string file) => Path.Combine(Directory, file);

    public ContentLoadResult Load() => ContentLoader.Load(Directory);

    /// <summary>
    /// Applies mutations separated by " ; " to a file. Each is one of:
    /// <c>set PATH JSON</c>, <c>remove PATH</c>, <c>append PATH JSON</c>, <c>fill PATH COUNT JSON</c> (a JSON path
    /// of dot-separated names and indexes, e.g. <c>stages.1.gateValue</c>), <c>text RAW</c> (the whole file),
    /// <c>latin1 RAW</c> (the whole file, encoded as Latin-1), <c>nest N</c> (N nested arrays),
    /// <c>huge</c> (valid JSON one byte over the size limit) or <c>delete</c>.
    /// </summary>
    public void Mutate(string file, string mutations)
    {
        // Mutations run from left to right, and each reads the file as the one before left it. Raw
        // text that itself contains the separator would be cut in two.
        foreach (var mutation in mutations.Split(" ; "))
        {
            MutateOnce(file, mutation);
        }
    }

    public void Dispose()
    {
        try
        {
            // A missing or locked directory raises an IOException, and failed cleanup must not
            // fail the test. Other exception types still get through.
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void MutateOnce(string file, string mutation)
    {
        var path = PathOf(file);
        var (op, rest) = Split(mutation);
        // These whole-file operations return before anything is parsed, so they also work when the
        // file is no longer valid JSON.
        switch (op)
        {
            case "text":
                File.WriteAllText(path, rest, new UTF8Encoding(false));
                return;
            case "latin1":
                // Latin-1 writes é as the single byte 0xE9, where UTF-8 needs two bytes.
                File.WriteAllBytes(path, Encoding.Latin1.GetBytes(rest));
                return;
            case "nest":
                var depth = int.Parse(rest, System.Globalization.CultureInfo.InvariantCulture);
                File.WriteAllText(path, new string('[', depth) + new string(']', depth));
                return;
            case "huge":
                // The wrapper takes 12 characters and everything is ASCII, so one character is one
                // byte and the file ends up at exactly MaxFileBytes + 1.
                var filler = ContentRules.MaxFileBytes + 1 - "{\"name\": \"\"}".Length;
                File.WriteAllText(path, "{\"name\": \"" + new string('x', filler) + "\"}");
                return;
            case "delete":
                File.Delete(path);
                return;
        }

        var root = JsonNode.Parse(File.ReadAllText(path))!;
        // Only the first space splits, so the JSON that follows may contain spaces of its own.
        var (target, rest2) = Split(rest);
        var steps = target.Split('.');
        var parent = root;
        // The walk stops one step early because the change is made on the parent:
        // stages.1.gateValue ends at the second stage with gateValue left over. A numeric step is
        // taken as an index.
        foreach (var step in steps[..^1])
        {
            parent = int.TryParse(step, out var i) ? parent[i]! : parent[step]!;
        }

        var last = steps[^1];
        switch (op)
        {
            case "set" when parent is JsonArray array:
                array[int.Parse(last, System.Globalization.CultureInfo.InvariantCulture)] = JsonNode.Parse(rest2);
                break;
            case "set":
                parent[last] = JsonNode.Parse(rest2);
                break;
            case "remove" when parent is JsonArray array:
                array.RemoveAt(int.Parse(last, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "remove":
                parent.AsObject().Remove(last);
                break;
            case "append":
                // Here the last step names the array itself, so one more step is taken before
                // adding.
                Node(parent, last).AsArray().Add(JsonNode.Parse(rest2));
                break;
            case "fill":
                var (count, item) = Split(rest2);
                var filled = new JsonArray();
                for (var i = 0; i < int.Parse(count, System.Globalization.CultureInfo.InvariantCulture); i++)
                {
                    // The item is parsed again on every pass because a JsonNode can have only one
                    // parent.
                    filled.Add(JsonNode.Parse(item));
                }

                parent[last] = filled;
                break;
            default:
                throw new ArgumentException($"unknown mutation {mutation}");
        }

        File.WriteAllText(path, root.ToJsonString());
    }

    private static JsonNode Node(JsonNode parent, string step) =>
        int.TryParse(step, out var i) ? parent[i]! : parent[step]!;

    private static (string Head, string Tail) Split(string text)
    {
        var space = text.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? (text, "") : (text[..space], text[(space + 1)..]);
    }

    private static void Copy(string from, string to)
    {
        System.IO.Directory.CreateDirectory(to);
        foreach (var file in System.IO.Directory.GetFiles(from))
        {
            // File.Copy refuses to overwrite, so the target has to be a fresh directory.
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in System.IO.Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
