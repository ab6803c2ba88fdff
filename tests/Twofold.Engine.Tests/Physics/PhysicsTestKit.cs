/*
 * Builds runtimes, static boxes and balls for the physics tests, advances time in fixed steps, and
 * supplies two helper components. ContactLog turns an object's collision and trigger callbacks
 * into text lines that tests can compare, and VelocityDriver overwrites a body's velocity in each
 * fixed update. A typical test creates a runtime, adds objects, attaches logs, calls Steps, and
 * then reads poses and lines.
 */
using System.Numerics;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsTestKit
{
    /// <summary>
    /// Equal to the engine's fixed step, so each Frame call made by Steps runs one physics step: 50
    /// steps are one second.
    /// </summary>
    public const double Step = 0.02;

    /// <summary>
    /// Rethrowing lets an exception from a component callback reach the test and fail it.
    /// </summary>
    public static GameRuntime NewRuntime() => new() { RethrowCallbackExceptions = true };

    public static void Steps(this GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
        {
            runtime.Frame(Step);
        }
    }

    /// <summary>A static box; by default a 20 × 1 × 20 ground whose top face is at y = 0.</summary>
    public static BoxCollider StaticBox(this GameRuntime runtime, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = runtime.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static BoxCollider Ground(this GameRuntime runtime, int layer = 0) =>
        runtime.StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer);

    /// <summary>A dynamic sphere with a rigid body.</summary>
    public static Rigidbody Ball(this GameRuntime runtime, string name, Vector3 position, float radius = 0.5f, int layer = 0)
    {
        var go = runtime.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    public static ContactLog Log(this Component component) => component.GameObject.Log();

    /// <summary>
    /// Reuses a log already on the object, so repeated calls return the same record instead of
    /// attaching a second one.
    /// </summary>
    public static ContactLog Log(this GameObject go) => go.GetComponent<ContactLog>() ?? go.AddComponent<ContactLog>();

    /// <summary>Finds the repository's content folder from the test's output folder.</summary>
    public static string ContentPath(string file)
    {
        // Walks up from the output folder until the parent is null. The solution file must sit
        // beside the content folder, so a content folder copied into the build output is not taken
        // by mistake.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", file);
            if (File.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Twofold.slnx")))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException($"content/{file} not found above {AppContext.BaseDirectory}");
    }
}

/// <summary>Records every contact and trigger callback of its object, optionally into a shared list.</summary>
internal sealed class ContactLog : Behaviour
{
    public List<string> Lines { get; } = [];

    /// <summary>
    /// When set, lines go here as well as to Lines. Several logs given the same list record the
    /// order of callbacks across objects.
    /// </summary>
    public List<string>? Shared { get; set; }

    public Action<Collision>? OnEnter { get; set; }

    public Action<Collider>? OnTrigger { get; set; }

    /// <summary>
    /// Matches by prefix: "enter ball" also counts "enter ball2", but "enter" does not count
    /// "trigger-enter".
    /// </summary>
    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Write($"enter {collision.GameObject.Name}");
        OnEnter?.Invoke(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Write($"exit {collision.GameObject.Name}");

    protected internal override void OnTriggerEnter(Collider other)
    {
        Write($"trigger-enter {other.GameObject.Name}");
        OnTrigger?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Write($"trigger-exit {other.GameObject.Name}");

    private void Write(string line)
    {
        Lines.Add(line);
        Shared?.Add($"{GameObject.Name}: {line} @{Runtime.Time.FixedTime:F2}");
    }
}

/// <summary>Sets a rigid body's velocity in every fixed update (how the game drives its characters).</summary>
internal sealed class VelocityDriver : Behaviour
{
    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    protected internal override void FixedUpdate()
    {
        // The object must have a Rigidbody; without one the next line throws.
        var body = GetComponent<Rigidbody>()!;
        body.Velocity = Velocity;
        // Zero means "leave the spin alone", so this component cannot be used to hold a body's
        // spin at zero.
        if (AngularVelocity != Vector3.Zero)
        {
            body.AngularVelocity = AngularVelocity;
        }
    }
}
