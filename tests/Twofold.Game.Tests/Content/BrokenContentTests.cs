/*
 * Breaks the shipped content one rule at a time and checks what ContentLoader reports and what it
 * still loads. A test takes a ContentFixture, applies an edit to one file with Mutate, calls Load
 * and reads the result's Problems and Content. The damage has three reaches: a bad level file
 * drops that level, a bad balls, obstacles or arena file stops all levels, and a bad game.json
 * falls back to the default settings. Problems are compared by exact text, so rewording a message
 * or changing the shipped values that a row relies on means updating the rows.
 */
using Twofold.Game.Content;

namespace Twofold.Game.Tests.Content;

/// <summary>One broken copy of the shipped content per rule, with the exact problem it must report.</summary>
public sealed class BrokenContentTests
{
    /// <summary>
    /// Start of the rule text reported when a shared file is broken and no level can load; the
    /// words after it name the file to blame.
    /// </summary>
    private const string NoLevels = "no level loaded";

    /// <summary>
    /// Several rows rest on the entry value, the value carried into the next stage: the gate's
    /// value halved decreaseMultiplier times. Gate 32 halved 5 times gives 1, gate 8 gives 1/4, and
    /// neither names a ball, as the smallest is 2. Shipped level 3 halves gate 32 twice, so stage 1
    /// is entered with 8, and setting its own gate to 8 leaves nothing to collect. The last gate is
    /// exempt. An empty expected text means the edit is valid and must report nothing.
    /// </summary>
    [Theory]
    // Level files: fields and types.
    [InlineData("levels/003.json", "remove rivals", "levels/003.json: missing field \"rivals\"")]
    [InlineData("levels/003.json", "remove stages.1.decreaseMultiplier", "levels/003.json: stage 1: missing field \"decreaseMultiplier\"")]
    [InlineData("levels/003.json", "set stages.0.gateValue \"32\"", "levels/003.json: stage 0: gateValue must be an integer, found the string \"32\"")]
    [InlineData("levels/003.json", "set stages.0.gateValue 32.5", "levels/003.json: stage 0: gateValue must be an integer, found 32.5")]
    [InlineData("levels/003.json", "set stages.1.obstacles {}", "levels/003.json: stage 1: obstacles must be an array, found an object")]
    [InlineData("levels/003.json", "set arena 3", "levels/003.json: arena must be an object, found 3")]
    [InlineData("levels/003.json", "set stages.1.obstacles.0 \"saw\"", "levels/003.json: stage 1: obstacle 0 must be an object, found the string \"saw\"")]
    [InlineData("levels/003.json", "set stages.2 7", "levels/003.json: stage 2 must be an object, found 7")]
    [InlineData("levels/003.json", "set stages.2.gatevalue 64", "levels/003.json: stage 2: unknown field \"gatevalue\" (did you mean \"gateValue\"?)")]
    [InlineData("levels/003.json", "set rival 3", "levels/003.json: unknown field \"rival\" (did you mean \"rivals\"?)")]
    [InlineData("levels/003.json", "text {\"rivals\": 3, \"rivals\": 3, \"stages\": []}", "levels/003.json: duplicate field \"rivals\"\nlevels/003.json: stages: 0 stages, a level has exactly 3")]
    [InlineData("levels/003.json", "text []", "levels/003.json: the file must be an object, found an array of 0 items")]
    // Level files: the rules of stages.
    [InlineData("levels/003.json", "set stages.1.gateValue 48", "levels/003.json: stage 1: gateValue 48 is not a power of two from 2 to 2048")]
    [InlineData("levels/003.json", "set stages.1.gateValue 4096", "levels/003.json: stage 1: gateValue 4096 is not a power of two from 2 to 2048")]
    [InlineData("levels/003.json", "set stages.1.decreaseMultiplier 6", "levels/003.json: stage 1: decreaseMultiplier 6 is not from 1 to 5")]
    [InlineData("levels/003.json", "set stages.1.decreaseMultiplier 0", "levels/003.json: stage 1: decreaseMultiplier 0 is not from 1 to 5")]
    [InlineData("levels/003.json", "set stages.0.decreaseMultiplier 5", "levels/003.json: stage 1: entry value 1 (gate 32 halved 5 times) names no ball")]
    [InlineData("levels/003.json", "set stages.0.gateValue 8 ; set stages.0.decreaseMultiplier 5 ; set stages.1.gateValue 4", "levels/003.json: stage 1: entry value 1/4 (gate 8 halved 5 times) names no ball")]
    // The final gate does not halve: any multiplier is fine after it.
    [InlineData("levels/003.json", "set stages.2.gateValue 64 ; set stages.2.decreaseMultiplier 5", "")]
    // The walkable area the walls leave.
    [InlineData("levels/007.json", "set arena {\"gems\": [[0, 1, 0], [1, 1, 2], [2, 1, 4], [-6, 1, 18]]}", "levels/007.json: arena: gem 3 at (-6, 1, 18) is outside the walls of stage 0")]
    [InlineData("arena.json", "set gems.2 [15.2, 1, 0]", "arena.json: gem 2 at (15.2, 1, 0) is outside the walls of stage 0")]
    [InlineData("arena.json", "set gates.0.entry [4, 0, 16]", "arena.json: gate 0 entry at (4, 0, 16) is outside the walls of stage 0")]
    [InlineData("arena.json", "set platforms.1.borderRadius 13.2", "arena.json: platform 1: ball scatter radius 13 reaches the walls of stage 1 (borderRadius at least 13.75 needed)")]
    [InlineData("arena.json", "set finishZone.position [0, 0.5, 110]", "arena.json: gem 14 at (9.3, 1, 112.9) is outside the walls of stage 2\narena.json: finishZone: (0, 0.5, 110) must lie on a platform outside its border ring: the ×10 lane leads out of the ring to it")]
    [InlineData("levels/003.json", "set stages.1.gateValue 8", "levels/003.json: stage 1: entry value 8 is not below gateValue 8: the stage would have no balls to collect")]
    [InlineData("levels/003.json", "set stages.0.gateValue 2", "levels/003.json: stage 0: entry value 2 is not below gateValue 2: the stage would have no balls to collect\nlevels/003.json: stage 1: entry value 1/2 (gate 2 halved 2 times) names no ball")]
    [InlineData("levels/003.json", "append stages {\"gateValue\": 2048, \"decreaseMultiplier\": 1, \"obstacles\": []}", "levels/003.json: stages: 4 stages, more than the arena's 3 platforms and 3 gates")]
    [InlineData("levels/003.json", "remove stages.2", "levels/003.json: stages: 2 stages, a level has exactly 3")]
    [InlineData("levels/003.json", "set stages.1.obstacles.0.kind \"sawblade\"", "levels/003.json: stage 1: obstacle 0: unknown kind \"sawblade\" (known: hammer, roller, saw, spikes, wall)")]
    [InlineData("levels/003.json", "set stages.1.obstacles.0 {\"kind\": \"saw\", \"x\": 14.5, \"z\": 0}", "levels/003.json: stage 1: obstacle 0: saw at (14.5, 0) reaches past the border ring of platform 1 (radius 15.5)")]
    [InlineData("levels/003.json", "set stages.1.obstacles.1 {\"kind\": \"spikes\", \"x\": 0, \"z\": 0} ; set stages.1.obstacles.0 {\"kind\": \"saw\", \"x\": 1, \"z\": 1}", "levels/003.json: stage 1: obstacle 1: overlaps obstacle 0")]
    [InlineData("levels/003.json", "fill stages.1.obstacles 17 {\"kind\": \"spikes\", \"x\": 0, \"z\": 0}", "levels/003.json: stage 1: obstacles has 17 items, at most 16 allowed")]
    [InlineData("levels/003.json", "set stages.1.obstacles.0.y 1", "levels/003.json: stage 1: obstacle 0: unknown field \"y\"")]
    [InlineData("levels/003.json", "set stages.1.obstacles.0.x 1e999", "levels/003.json: stage 1: obstacle 0: x must be a number, found 1e999")]
    [InlineData("levels/003.json", "set stages.1.obstacles.0.x 20000", "levels/003.json: stage 1: obstacle 0: x 20000 is not from -10000 to 10000")]
    // Level files: rivals and arena overrides.
    [InlineData("levels/003.json", "set rivals 6", "levels/003.json: rivals 6 is not from 3 to 5")]
    [InlineData("levels/003.json", "set rivals 2", "levels/003.json: rivals 2 is not from 3 to 5")]
    // Level files: the player's speed and the ball scatter radius a level may set.
    [InlineData("levels/003.json", "set playerSpeed 3.5", "levels/003.json: playerSpeed 3.5 is not from 4 to 20")]
    [InlineData("levels/003.json", "set playerSpeed \"fast\"", "levels/003.json: playerSpeed must be a number, found the string \"fast\"")]
    [InlineData("levels/003.json", "set ballScatterRadius 14", "levels/003.json: ballScatterRadius 14 is not from 4 to 13")]
    [InlineData("levels/003.json", "set ballScatterRadius 8.5", "levels/003.json: ballScatterRadius must be an integer, found 8.5")]
    [InlineData("levels/003.json", "set playerSpeed 7.5 ; set ballScatterRadius 9", "")]
    [InlineData("levels/003.json", "set arena {\"rivalNames\": [\"Ann\", \"Bo\"]}", "levels/003.json: rivals 3 but the rival-names pool has only 2 names")]
    [InlineData("levels/003.json", "set arena {\"rivalNames\": [\"Ann\", \"Bo\", \"ann\"]}", "levels/003.json: arena: rivalNames: name 2 \"ann\" repeats name 0: rival names must be unique")]
    [InlineData("levels/003.json", "set arena {\"rivalNames\": [\"Ann\", \"Bo\", \" Cy\"]}", "levels/003.json: arena: rivalNames: name 2 \" Cy\" must be 1 to 24 characters with no surrounding spaces")]
    [InlineData("levels/003.json", "set arena {\"gems\": [[0, 1, 25]]}", "levels/003.json: arena: gem 0: (0, 1, 25) is on no platform")]
    [InlineData("levels/003.json", "set arena {\"gem\": []}", "levels/003.json: arena: unknown field \"gem\" (did you mean \"gems\"?)")]
    [InlineData("levels/003.json", "set arena {\"failZone\": 3}", "levels/003.json: arena: failZone must be an object or null, found 3")]
    [InlineData("levels/003.json", "set arena {\"gates\": []}", "levels/003.json: arena: gates: the gate chain must be exactly 3 gates ordered 0, 1, 2, found no gates")]
    [InlineData("levels/003.json", "set name \"\"", "levels/003.json: name \"\" must be 1 to 40 characters with no surrounding spaces")]
    // The default arena.
    [InlineData("arena.json", "remove podium", "arena.json: missing field \"podium\"")]
    [InlineData("arena.json", "set gates.1.order 2 ; set gates.2.order 1", "arena.json: gates: the gate chain must be exactly 3 gates ordered 0, 1, 2, found 0, 2, 1")]
    [InlineData("arena.json", "remove gates.2", "arena.json: gates: the gate chain must be exactly 3 gates ordered 0, 1, 2, found 0, 1")]
    [InlineData("arena.json", "remove platforms.2", "arena.json: platforms has 2 platforms, expected 3")]
    [InlineData("arena.json", "set platforms.1.borderRadius 12", "arena.json: platform 1: borderRadius 12 must be larger than the ball scatter radius 13")]
    [InlineData("arena.json", "set platforms.1.borderRadius 18", "arena.json: platform 1: borderRadius 18 does not fit the platform's 34 × 40 footprint (at most 17)")]
    [InlineData("arena.json", "set platforms.1.size [34, 0, 40]", "arena.json: platform 1: size (34, 0, 40) must be above 0 on every axis")]
    [InlineData("arena.json", "set platforms.0.size [34, 1, 62]", "arena.json: platform 1: overlaps platform 0: stages need a gap between platforms")]
    [InlineData("arena.json", "set gates.0.position [0, 0]", "arena.json: gate 0: position must be an array of 3 numbers [x, y, z], found an array of 2 items")]
    [InlineData("arena.json", "set gates.0.landing [0, 0, 25]", "arena.json: gate 0: landing (0, 0, 25) is not on platform 1")]
    [InlineData("arena.json", "set gates.1.entry [0, 0, 75]", "arena.json: gate 1: entry (0, 0, 75) is not on platform 1")]
    [InlineData("arena.json", "set gates.2.position [0, 0, 130]", "arena.json: gate 2: position (0, 0, 130) is not on platform 2\narena.json: gate 2: landing (0, 0, 128) is not beyond the gate (facing 0°)")]
    [InlineData("arena.json", "set gates.0.facing 180", "arena.json: gate 0: entry (0, 0, 16) is not before the gate (facing 180°)\narena.json: gate 0: landing (0, 0, 33) is not beyond the gate (facing 180°)")]
    [InlineData("arena.json", "set gates.0.facing 400", "arena.json: gate 0: facing 400 is not from -360 to 360 degrees")]
    [InlineData("arena.json", "set podium.position [0, 0, 110]", "arena.json: podium: position (0, 0, 110) is not behind the final gate")]
    [InlineData("arena.json", "remove podium.places.2", "arena.json: podium: places has 2 points, expected 3 (first, second, third)")]
    [InlineData("arena.json", "set podium.camera.lookAt [0, 5, 124]", "arena.json: podium: camera: position and lookAt are the same point")]
    [InlineData("arena.json", "set gems.0 [0, 1, 25]", "arena.json: gem 0: (0, 1, 25) is on no platform")]
    [InlineData("arena.json", "set failZone.size [120, 0, 220]", "arena.json: failZone: size (120, 0, 220) must be above 0 on every axis")]
    [InlineData("arena.json", "set rivalNames.3 \"bolt\"", "arena.json: rivalNames: name 3 \"bolt\" repeats name 0: rival names must be unique")]
    // The ball catalogue.
    [InlineData("balls.json", "set balls.3.value 20", "balls.json: entry 4: value 16 expected, found 20")]
    [InlineData("balls.json", "remove balls.10", "balls.json: balls has 10 entries, expected 11 (values 2 to 2048)")]
    [InlineData("balls.json", "remove balls.4", "balls.json: balls has 10 entries, expected 11 (values 2 to 2048)\nballs.json: entry 5: value 32 expected, found 64\nballs.json: entry 6: value 64 expected, found 128\nballs.json: entry 7: value 128 expected, found 256\nballs.json: entry 8: value 256 expected, found 512\nballs.json: entry 9: value 512 expected, found 1024\nballs.json: entry 10: value 1024 expected, found 2048")]
    [InlineData("balls.json", "append balls {\"value\": 4096, \"color\": \"#FFFFFF\", \"textColor\": \"#000000\", \"scale\": 3}", "balls.json: balls has 12 entries, expected 11 (values 2 to 2048)")]
    [InlineData("balls.json", "set balls.0.color \"red\"", "balls.json: entry 1: color \"red\" is not a colour like #RRGGBB or #RRGGBBAA")]
    [InlineData("balls.json", "set balls.0.textColor \"#FFFFFF\"", "balls.json: entry 1: textColor #FFFFFF on color #F7D046 has contrast 1.5:1, below 3:1: the number would be hard to read")]
    [InlineData("balls.json", "set balls.1.color \"#F7D048\"", "balls.json: entry 2: color #F7D048 is too close to entry 1's #F7D046: every value needs its own colour")]
    [InlineData("balls.json", "set balls.5.scale 1.3", "balls.json: entry 6: scale 1.3 is not larger than entry 5's 1.48: balls grow with their value")]
    [InlineData("balls.json", "set balls.0.scale 0", "balls.json: entry 1: scale 0 is not above 0 and at most 4")]
    [InlineData("balls.json", "remove balls.2.scale", "balls.json: entry 3: missing field \"scale\"")]
    [InlineData("balls.json", "text {\"balls\": 3}", "balls.json: balls must be an array, found 3")]
    // Obstacle kinds and game settings.
    [InlineData("obstacles.json", "set kinds.1.name \"spikes\"", "obstacles.json: kind 1: name \"spikes\" is used twice")]
    [InlineData("obstacles.json", "set kinds.1.name \"Saw Blade\"", "obstacles.json: kind 1: name \"Saw Blade\" must be 1 to 32 lower-case letters, digits or '-', starting with a letter")]
    [InlineData("obstacles.json", "set kinds.1.radius -1", "obstacles.json: kind 1: radius -1 is not above 0 and at most 6")]
    [InlineData("game.json", "set loopStartLevel 21", "game.json: loopStartLevel 21 is past the last level, 20")]
    [InlineData("game.json", "set loopStartLevel 0", "game.json: loopStartLevel 0 is not a level number (levels start at 1)")]
    [InlineData("game.json", "text {\"loopStartLevel\": 5, \"loopStartLevel\": 6}", "game.json: duplicate field \"loopStartLevel\"")]
    [InlineData("game.json", "delete", "game.json: file missing")]
    // Files and folders.
    [InlineData("levels/004.json", "delete", "levels/005.json: level 004.json is missing: level files are numbered from 001 without gaps\ngame.json: loopStartLevel 5 is past the last level, 3")]
    [InlineData("levels/intro.json", "text {}", "levels/intro.json: file name must be a level number of three digits from 001, like 001.json")]
    [InlineData("levels/003.json", "latin1 {\"name\": \"Café\"}", "levels/003.json: not valid UTF-8 text (first bad byte at offset 13)")]
    [InlineData("levels/003.json", "nest 100", "levels/003.json: JSON nested deeper than 16 levels (at byte 16)")]
    [InlineData("levels/003.json", "huge", "levels/003.json: larger than 1 MiB (1048577 bytes)")]
    [InlineData("levels/003.json", "text {\"rivals\": 3,", "levels/003.json: not valid JSON (line 1, byte 13: Expected start of a property name or value, but instead reached end of data)")]
    [InlineData("levels/003.json", "text ", "levels/003.json: file is empty")]
    [InlineData("levels/003.json", "text {\"rivals\": 3 /* three */}", "levels/003.json: not valid JSON (line 1, byte 14: '/' is invalid after a value. Expected either ',', '}', or ']')")]
    public void ABrokenRuleIsReportedExactly(string file, string mutation, string expected)
    {
        // Each row gets a fixture of its own, released when the row ends, so one row's damage
        // can't show up in another.
        using var fixture = new ContentFixture();
        // A mutation is one or more edits joined by " ; ", which lets a row keep other rules
        // satisfied while it breaks the one it is about. Paths count array items from 0, whereas
        // messages about balls count entries from 1: setting balls.3.value is reported as entry 4.
        // Some commands replace the raw file instead, to reach the checks made before any field is
        // read, such as size, encoding, nesting and JSON syntax.
        fixture.Mutate(file, mutation);

        // A broken shared file also adds a "no level loaded" problem for the levels folder. It is
        // dropped here so that a row names just the rule it breaks, as with "remove balls.10";
        // ABrokenSharedFileLoadsNoLevel checks the dropped line.
        var problems = fixture.Load().Problems
            .Where(p => !(p.File == "levels/" && p.Rule.StartsWith(NoLevels, StringComparison.Ordinal)));

        // Joining keeps both number and order under test: an edit that breaks two rules must list
        // both, in the order the loader finds them. Removing balls.4 gives seven lines, the wrong
        // count first and then a mismatch for each of the six entries that moved up. An extra
        // problem fails the row as surely as a missing one.
        Assert.Equal(expected, string.Join("\n", problems));
    }

    [Fact]
    public void ABrokenLevelIsLeftOut_AndTheRestLoads()
    {
        using var fixture = new ContentFixture();
        // 48 is not a power of two, so this breaks a rule of level 7 alone; the file is still
        // there and still valid JSON.
        fixture.Mutate("levels/007.json", "set stages.1.gateValue 48");

        var result = fixture.Load();

        Assert.Single(result.Problems);
        // One fewer than the 20 shipped levels. A broken file costs just its own level, unlike a
        // deleted one, which leaves a gap in the numbering: with 004.json gone, the last level
        // becomes 3.
        Assert.Equal(19, result.Content.Levels.Count);
        Assert.Null(result.Content.Level(7));
        // Levels are looked up by number rather than by position, so 8 must still be found
        // although 7 is absent before it.
        Assert.NotNull(result.Content.Level(8));
    }

    /// <summary>
    /// Levels are checked against the balls, obstacle kinds and arena, so with any one of these
    /// invalid there is nothing to judge them by. The loader then gives one reason for the whole
    /// folder instead of repeating it for 20 files.
    /// </summary>
    [Theory]
    [InlineData("balls.json", "levels/: no level loaded: balls.json must be valid first")]
    [InlineData("obstacles.json", "levels/: no level loaded: obstacles.json must be valid first")]
    [InlineData("arena.json", "levels/: no level loaded: arena.json must be valid first")]
    public void ABrokenSharedFileLoadsNoLevel(string file, string expected)
    {
        using var fixture = new ContentFixture();
        // An empty object is valid JSON but lacks the required fields, so the file fails on its
        // content and not on its syntax.
        fixture.Mutate(file, "text {}");

        var result = fixture.Load();

        // The broken file's own problems come first and the consequence for the levels comes last,
        // hence the index from the end.
        Assert.Equal(expected, result.Problems[^1].ToString());
        Assert.Empty(result.Content.Levels);
        // The count covers the files found, not the levels loaded, so it stays at 20 while the
        // list is empty. This lets a caller tell an empty folder from one whose levels were all
        // refused.
        Assert.Equal(20, result.Content.LevelFileCount);
    }

    [Fact]
    public void ABrokenGameFileFallsBackToTheDefaultSettings()
    {
        using var fixture = new ContentFixture();
        fixture.Mutate("game.json", "text {\"loopStart\": 5}");

        var result = fixture.Load();

        // A misspelt field counts twice: once as unknown, with a suggestion, and once because the
        // required field is absent. Both lines are expected, the unknown one first.
        Assert.Equal(
            "game.json: unknown field \"loopStart\" (did you mean \"loopStartLevel\"?)\ngame.json: missing field \"loopStartLevel\"",
            string.Join("\n", result.Problems));
        Assert.Equal(GameSettings.Default, result.Content.Settings);
        // Levels don't depend on game.json, so losing it costs the settings alone and all 20 still
        // load.
        Assert.Equal(20, result.Content.Levels.Count);
    }

    [Fact]
    public void AFileListsAtMostAHundredProblems()
    {
        using var fixture = new ContentFixture();
        // Builds "f0": 0, "f1": 0 and so on, each field unknown to a level file. The 5000 fields
        // come to some tens of kilobytes, well under the 1 MiB size limit, so the file gets past
        // that check and meets the cap on problems.
        var fields = string.Join(", ", Enumerable.Range(0, 5000).Select(i => $"\"f{i}\": 0"));
        fixture.Mutate("levels/002.json", "text {" + fields + "}");

        // The cap applies to each file, so problems reported for others are left out of the count.
        var problems = fixture.Load().Problems.Where(p => p.File == "levels/002.json").ToList();

        // Ninety-nine real problems and a closing line make the hundred; the closing line takes
        // the last place instead of being added after it.
        Assert.Equal(100, problems.Count);
        // The name f0 resembles no known field, so the message carries no "did you mean" part, and
        // as the first line it shows that the earliest problems are the ones kept.
        Assert.Equal("levels/002.json: unknown field \"f0\"", problems[0].ToString());
        Assert.Equal("levels/002.json: more than 99 problems; the rest are not listed", problems[^1].ToString());
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        using var fixture = new ContentFixture();
        var path = fixture.PathOf("game.json");
        // Puts the three-byte UTF-8 mark in front of the unchanged file. The old bytes are read
        // while the arguments are evaluated, before the write opens the same path, so nothing is
        // lost.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);

        // An empty list covers both checks that the mark could upset, the one for valid UTF-8 and
        // the JSON parser, which does not expect those bytes before the first brace.
        Assert.Empty(fixture.Load().Problems);
    }

    [Fact]
    public void AMissingDirectoryIsOneProblem()
    {
        // A new GUID in the name makes it practically certain that the directory doesn't exist,
        // even after earlier runs. The loader is called directly because a fixture would supply a
        // real directory.
        var result = ContentLoader.Load(Path.Combine(Path.GetTempPath(), "twofold-nowhere-" + Guid.NewGuid().ToString("N")));

        // The message ends with a path that differs on each run, so just its fixed start is
        // compared. The problem is filed under "." because it concerns the content directory as a
        // whole, not a file in it.
        Assert.StartsWith(".: content directory not found: ", Assert.Single(result.Problems).ToString(), StringComparison.Ordinal);
        // Load reports the failure and still returns content that can be read, so a caller gets an
        // empty level list rather than an exception or a null.
        Assert.Empty(result.Content.Levels);
    }
}
