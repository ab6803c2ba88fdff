/*
 * Runs a small scene without a window and reports to the console. Run registers a scene builder,
 * loads it by name, steps a fixed number of frames, then finds the rollers and prints how far they
 * got. Meanwhile the announcer's routine logs the passing seconds of game time.
 */
using System.Collections;
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Routines;
using Twofold.Engine.Scenes;

namespace Twofold.Desktop;

/// <summary>
/// Until the window lands: runs a small scene headless for a few hundred frames and prints what it did.
/// </summary>
internal static class HeadlessDemo
{
    public static int Run(int frames = 300)
    {
        var runtime = new GameRuntime(log: new Log(new ConsoleLogSink()));
        runtime.Scenes.AddToBuildList(new SceneDefinition("Demo", rt =>
        {
            for (var i = 0; i < 6; i++)
            {
                var ball = rt.CreateObject($"Ball {i}");
                ball.Transform.Position = new Vector3(i * 2f, 1.1f, 0f);
                // Speeds run from 1 to 6, so after the default 300 frames, 5 game seconds, the
                // balls end near z = 5 to 30.
                ball.AddComponent<Roller>().Speed = 1f + i;
            }

            rt.CreateObject("Announcer").AddComponent<Announcer>();
        }));
        runtime.Scenes.LoadScene("Demo");
        runtime.Frames(frames, 1 / 60.0);

        var rollers = new List<Roller>();
        runtime.FindObjectsOfType(rollers);
        foreach (var roller in rollers)
        {
            Console.WriteLine($"{roller.GameObject.Name} rolled to z = {roller.Transform.Position.Z:0.00}");
        }

        Console.WriteLine($"{runtime.Time.FrameCount} frames, {runtime.Time.Time:0.00} game seconds, {runtime.ObjectCount} objects");
        return 0;
    }

    private sealed class Roller : Behaviour
    {
        public float Speed { get; set; }

        protected override void Update() => Transform.Position += new Vector3(0, 0, Speed * Runtime.Time.DeltaTime);
    }

    private sealed class Announcer : Behaviour
    {
        protected override void Start() => StartRoutine(Announce());

        private IEnumerator Announce()
        {
            var second = new WaitForSeconds(1f);
            // The fifth message falls due right at the end of the default run; fewer frames cut
            // the announcements short.
            for (var i = 1; i <= 5; i++)
            {
                yield return second;
                Runtime.Log.Info($"{i} s of game time");
            }
        }
    }
}
