/*
 * Turns the parsed settings root into a GameSettings, or null when this call has added a problem.
 */
using System.Text.Json;

namespace Twofold.Game.Content;

/// <summary>Reads game.json: <c>{ "loopStartLevel": 5 }</c>.</summary>
internal static class GameSettingsReader
{
    public static GameSettings? Read(JsonElement root, FileProblems problems)
    {
        var before = problems.Count;
        var file = JsonFields.Open(root, problems, null, ["loopStartLevel"]);
        var loopStart = file?.Int("loopStartLevel");
        // A missing or wrong-typed field leaves null, which does not match here, so no second
        // message is added.
        if (loopStart is < 1)
        {
            problems.Add(null, $"loopStartLevel {loopStart} is not a level number (levels start at 1)");
        }

        return problems.Count == before && loopStart is { } start ? new GameSettings(start) : null;
    }
}
