using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Content;
using Twofold.Game.Race;

namespace Twofold.Game.Scenes;

/// <summary>
/// A gate across the end of a stage's corridor, in its own frame (x across, z along its facing, y up from the
/// platform's top): the colour frame (first child), the barrier tagged "GateCollider" on the barrier layer, the
/// value label, the entry and landing points, the trigger volume just behind the barrier and a back stop.
/// </summary>
public static class GatePrefab
{
    /// <summary>Half the width of the opening a gate closes; the border's corridor has the same.</summary>
    public const float HalfWidth = ArenaGeometry.GateHalfWidth;

    /// <summary>Height of the barrier and of the border walls.</summary>
    public const float WallHeight = 2.5f;

    /// <summary>How far behind the gate's line the corridor must reach to enclose the trigger and the back stop.</summary>
    public const float Depth = ArenaGeometry.GateDepth;

    private const float BarrierThickness = 0.6f;

    // The trigger starts behind the barrier's back face, so a character held by the barrier never reaches it.
    private const float TriggerFrom = 0.45f;
    private const float TriggerTo = 1.9f;
    private const float BackStopAt = 2.2f;
    private const float BackStopThickness = 0.4f;

    private const float PostWidth = 0.6f;
    private const float SignY = WallHeight + 1.45f;

    private static readonly Color FrameColour = new(0.92f, 0.92f, 0.92f);
    private static readonly Color BarrierColour = new(0.6f, 0.85f, 1f, 0.35f);
    private static readonly Color SignColour = new(0.169f, 0.176f, 0.259f);

    /// <summary>
    /// Builds a gate under <paramref name="parent"/>. <paramref name="groundY"/> is the top of the gate's platform,
    /// <paramref name="landingGroundY"/> the top of the ground the landing point lies on.
    /// </summary>
    public static GateController Build(GameRuntime runtime, Transform parent, GateDefinition definition, float groundY, float landingGroundY)
    {
        var gate = runtime.CreateObject($"Gate {definition.Order}", parent);
        gate.Layer = Layers.Default;
        gate.Transform.LocalPosition = definition.Position + new Vector3(0f, groundY, 0f);
        gate.Transform.LocalEulerAngles = new Vector3(0, definition.Facing, 0);
        var controller = gate.AddComponent<GateController>();
        controller.gateOrder = definition.Order;

        var frame = Part(runtime, gate, "Frame", new Vector3(0f, WallHeight + 0.2f, 0f), new Vector3(2f * HalfWidth + 0.8f, 0.4f, 0.5f));
        var frameRenderer = frame.AddComponent<MeshRenderer>();
        frameRenderer.Mesh = PrimitiveMesh.Box;
        frameRenderer.Material = new Material($"Gate {definition.Order} frame", FrameColour);
        frame.Transform.LocalScale = new Vector3(2f * HalfWidth + 2f * PostWidth + 0.4f, 0.6f, 0.7f);

        var barrier = Part(runtime, gate, "Barrier", new Vector3(0f, WallHeight * 0.5f, 0f), new Vector3(2f * HalfWidth + 0.2f, WallHeight, BarrierThickness));
        barrier.Tag = Tags.GATECOLLIDER;
        barrier.Layer = Layers.GateBarrier;
        var barrierCollider = barrier.AddComponent<MeshCollider>();
        barrierCollider.Mesh = ArenaMeshes.UnitBox;
        barrierCollider.Convex = true;
        var barrierRenderer = barrier.AddComponent<MeshRenderer>();
        barrierRenderer.Mesh = PrimitiveMesh.Box;
        barrierRenderer.Material = new Material("Gate barrier", BarrierColour);
        controller.gateCollider = barrier;

        // The arch: two posts under the frame's beam, in the frame's material so they change colour with it.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var post = Part(runtime, gate, "Post", new Vector3(side * (HalfWidth + PostWidth * 0.5f), (WallHeight + 0.5f) * 0.5f, 0f), new Vector3(PostWidth, WallHeight + 0.5f, 0.7f));
            var postRenderer = post.AddComponent<MeshRenderer>();
            postRenderer.Mesh = PrimitiveMesh.Box;
            postRenderer.Material = frameRenderer.Material;
        }

        var sign = Part(runtime, gate, "Sign", new Vector3(0f, SignY, 0.1f), new Vector3(3.4f, 1.7f, 0.3f));
        var signRenderer = sign.AddComponent<MeshRenderer>();
        signRenderer.Mesh = PrimitiveMesh.Box;
        signRenderer.Material = new Material("Gate sign", SignColour);

        var label = runtime.CreateObject("Value", gate.Transform);
        label.Transform.LocalPosition = new Vector3(0f, SignY, -0.1f);
        controller.gateValueText = label.AddComponent<TextLabel>();
        var value = label.AddComponent<WorldLabel>();
        value.ScreenHeight = 0.085f;
        value.ShrinkFrom = 30f;
        value.MinScreenHeight = 0.02f;


        controller.startPos = Point(runtime, gate, "Entry", definition.Entry + new Vector3(0f, groundY, 0f));
        controller.endPos = Point(runtime, gate, "Landing", definition.Landing + new Vector3(0f, landingGroundY, 0f));

        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, WallHeight * 0.5f, (TriggerFrom + TriggerTo) * 0.5f);
        trigger.Size = new Vector3(2f * HalfWidth, WallHeight, TriggerTo - TriggerFrom);

        var backStop = Part(runtime, gate, "BackStop", new Vector3(0f, WallHeight * 0.5f, BackStopAt), new Vector3(2f * HalfWidth + 0.2f, WallHeight, BackStopThickness));
        var backStopCollider = backStop.AddComponent<MeshCollider>();
        backStopCollider.Mesh = ArenaMeshes.UnitBox;
        backStopCollider.Convex = true;
        return controller;
    }

    private static GameObject Part(GameRuntime runtime, GameObject gate, string name, Vector3 localPosition, Vector3 size)
    {
        var part = runtime.CreateObject(name, gate.Transform);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = size;
        return part;
    }

    private static Transform Point(GameRuntime runtime, GameObject gate, string name, Vector3 levelPosition)
    {
        var point = runtime.CreateObject(name, gate.Transform);
        point.Transform.Position = gate.Transform.Parent is { } level ? level.TransformPoint(levelPosition) : levelPosition;
        return point.Transform;
    }
}
