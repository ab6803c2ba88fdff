/*
 * Checks the scene-wide singletons and the callbacks that run through them. Static instance fields
 * outlive a scene, so the tests cover how they are cleared, what happens to a second component of
 * the same type, and how one marked to survive keeps its place after a load. The remaining tests
 * cover the order of level start callbacks and the subscription rules of the event manager.
 */
using Twofold.Engine;
using Twofold.Game.Characters;
using Twofold.Game.Common;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Flow;

public class SceneSingletonTests
{
    private readonly GameTestRuntime host = new();

    [Fact]
    public void TheListOfSingletons_ClearsEveryStaticInstanceTheGameHas()
    {
        // Reflection only checks the explicit list is complete: set every static "instance" field, clear the list.
        var fields = typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters && t.IsSubclassOf(typeof(Component)))
            .SelectMany(t => Enumerable.Repeat(t, 1).Concat(Ancestors(t)))
            .Select(t => (Type: t, Field: t.GetField("instance", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly)))
            .Where(p => p.Field is not null)
            .DistinctBy(p => p.Field)
            .ToList();
        // Without a lower bound, a search that matched nothing would let the checks below pass on
        // an empty list.
        Assert.True(fields.Count >= 10, $"found only {fields.Count} singleton fields");
        foreach (var (_, field) in fields)
        {
            // GetUninitializedObject runs no constructor, so each field gets a non-null value of
            // its own type without a scene or runtime behind it.
            field!.SetValue(null, System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(field.FieldType));
        }

        Game.Scenes.SceneSingletons.ClearAll();
        Assert.All(fields, p => Assert.True(p.Field!.GetValue(null) is null, $"{p.Field!.FieldType.Name} is not in the list"));

        // The field lookup sees only what a type declares itself, so base classes are searched
        // too. This is also how closed generic bases are reached, since open generic types are
        // filtered out above.
        static IEnumerable<Type> Ancestors(Type t)
        {
            for (var b = t.BaseType; b is not null; b = b.BaseType)
            {
                yield return b;
            }
        }
    }

    [Fact]
    public void SecondSingleton_DestroysItsOwnObject_AndTheNextSceneRegistersAfresh()
    {
        EventManager? first = null;
        GameObject? second = null;
        host.Load("Level", rt =>
        {
            first = rt.CreateObject("Events").AddComponent<EventManager>();
            second = rt.CreateObject("Events (2)");
            second.AddComponent<EventManager>();
        });
        host.Frame();

        Assert.Same(first, EventManager.Instance);
        // The whole object goes, not just the duplicate component.
        Assert.False(second.IsAlive());

        EventManager? next = null;
        host.Load("Other", rt => next = rt.CreateObject("Events").AddComponent<EventManager>());
        // The first scene's manager must have given up the static field, or the new one would
        // count as a duplicate.
        Assert.Same(next, EventManager.Instance);
    }

    [Fact]
    public void SurvivingSingleton_KeepsItsPlace_AndLaterDuplicatesGo()
    {
        ReferenceManager? first = null;
        host.Load("A", rt =>
        {
            first = rt.CreateObject("Refs").AddComponent<ReferenceManager>();
            first.dontDestroyOnLoad = DontDestroyType.Yes;
        });
        GameObject? duplicate = null;
        host.Load("B", rt =>
        {
            duplicate = rt.CreateObject("Refs");
            duplicate.AddComponent<ReferenceManager>();
        });

        // The object from scene A still holds the field while B is built, so here the newcomer is
        // the one destroyed, and without a frame being run.
        Assert.Same(first, ReferenceManager.Instance);
        Assert.False(duplicate.IsAlive());
    }

    [Fact]
    public void InvokeLevelStart_RunsPresentEntriesInOrder_AndNeverTheEndCallbacks()
    {
        var calls = new List<string>();
        GameStateManager? manager = null;
        host.Load("Level", rt =>
        {
            manager = rt.CreateObject("States").AddComponent<GameStateManager>();
            var a = rt.CreateObject("A").AddComponent<GameState>();
            a.OnLevelStart = [() => calls.Add("a1"), () => calls.Add("a2")];
            a.OnLevelEnd = [() => calls.Add("end")];
            // B gets no callbacks, so its entry has to be passed over without stopping the ones
            // after it.
            var b = rt.CreateObject("B").AddComponent<GameState>();
            var c = rt.CreateObject("C").AddComponent<GameState>();
            c.OnLevelStart = [() => calls.Add("c")];
            manager.gameStates = [a, b, c];
        });

        manager!.InvokeLevelStart();
        Assert.Equal(["a1", "a2", "c"], calls);
    }

    [Fact]
    public void Events_SubscribedTwiceRemovedOnce_KeepOneSubscription_AndRaiseWithNoneDoesNothing()
    {
        EventManager? events = null;
        host.Load("Level", rt => events = rt.CreateObject("Events").AddComponent<EventManager>());
        var counter = new Counter();

        // Nobody has subscribed yet; the call passes if it does not throw.
        events!.ObstacleTriggerEnterBall(null!, null!);
        events.OnCharacterTriggerEnterBall += counter.Hit;
        events.OnCharacterTriggerEnterBall += counter.Hit;
        // Removing takes away one matching entry, so two additions and one removal leave a single
        // call.
        events.OnCharacterTriggerEnterBall -= counter.Hit;
        events.CharacterTriggerEnterBall(null!, null!);

        Assert.Equal(1, counter.Hits);
    }

    /// <summary>
    /// Hit is a named method so that += and -= build equal delegates; two separately written
    /// lambdas would not match. It ignores its arguments, which is why the test can raise the event
    /// with nulls.
    /// </summary>
    private sealed class Counter
    {
        public int Hits { get; private set; }

        public void Hit(Game.Characters.CollectableBall ball, GameObject go) => Hits++;
    }
}
