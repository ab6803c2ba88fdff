using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Race;

namespace Twofold.Game.Scenes;

/// <summary>
/// The arena's result zones: the ×10 lane (a narrow corridor out of the final ring, closed like a gate to any
/// character whose value does not match, ending in the multiplying <see cref="Finish"/>) and the <see cref="Fail"/>
/// volume under the course.
/// </summary>
public static class ResultZones
{
    /// <summary>The text on the lane's floor.</summary>
    public const string LaneMark = "×10";

    private const float BarrierThickness = 0.6f;
    private const float FloorLift = 0.02f;
    private const float MarkHeight = 1.1f;

    private static readonly Color LaneColour = new(1f, 0.78f, 0.2f);
    private static readonly Color BarrierColour = new(1f, 0.85f, 0.3f, 0.4f);

    /// <summary>Builds the zones the arena has; <paramref name="finalGate"/> is the gate whose value opens the lane.</summary>
    public static void Build(GameRuntime runtime, Transform root, ArenaDefinition arena, GateController? finalGate)
    {
        if (arena.FinishZone is { } zone && ArenaGeometry.FinishLane(arena) is { Stage: var stage, Lane: var lane })
        {
            BuildLane(runtime, root, arena.Platforms[stage], zone, lane, finalGate);
        }

        if (arena.FailZone is { } fail)
        {
            var volume = runtime.CreateObject("Fail Zone", root);
            volume.Transform.LocalPosition = fail.Position;
            var box = volume.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = fail.Size;
            volume.AddComponent<Fail>();
        }
    }

    private static void BuildLane(GameRuntime runtime, Transform root, PlatformDefinition platform, ZoneDefinition zone, ArenaGeometry.Opening lane, GateController? finalGate)
    {
        var ground = ArenaBuilder.GroundY(platform);
        var direction = new Vector3(lane.Direction.X, 0f, lane.Direction.Y);
        var facing = Transform.LookRotation(direction, Vector3.UnitY);
        var centre = platform.Center with { Y = ground };

        var lanes = runtime.CreateObject("Finish Lane", root);
        lanes.Transform.LocalPosition = centre;
        lanes.Transform.LocalRotation = facing;

        // The barrier sits in the ring's gap, on the gate barriers' layer: only a character whose value matches its
        // gate walks through, as at the gate itself.
        var inner = MathF.Sqrt(MathF.Max(platform.BorderRadius * platform.BorderRadius - lane.HalfWidth * lane.HalfWidth, 0f));
        var barrierSize = new Vector3(2f * lane.HalfWidth + 0.2f, GatePrefab.WallHeight, BarrierThickness);
        var barrier = runtime.CreateObject("Barrier", lanes.Transform);
        barrier.Transform.LocalPosition = new Vector3(0f, GatePrefab.WallHeight * 0.5f, inner);
        barrier.Tag = Tags.GATECOLLIDER;
        barrier.Layer = Layers.GateBarrier;
        barrier.AddComponent<BoxCollider>().Size = barrierSize;
        Part(runtime, barrier.Transform, "Look", Vector3.Zero, barrierSize, BarrierColour);

        var floorLength = lane.Length - inner;
        Part(runtime, lanes.Transform, "Floor", new Vector3(0f, FloorLift, inner + floorLength * 0.5f),
            new Vector3(2f * lane.HalfWidth, 0.04f, floorLength), LaneColour);
        var mark = runtime.CreateObject("Mark", lanes.Transform);
        mark.Transform.LocalPosition = new Vector3(0f, 0.15f, lane.Length - floorLength * 0.35f);
        mark.AddComponent<TextLabel>().Text = LaneMark;
        mark.AddComponent<WorldLabel>().Height = MarkHeight;

        var finish = runtime.CreateObject("Finish Zone", root);
        finish.Transform.LocalPosition = zone.Position with { Y = ground + zone.Size.Y * 0.5f };
        finish.Transform.LocalRotation = facing;
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = zone.Size with { Y = MathF.Max(zone.Size.Y, GatePrefab.WallHeight) };
        finish.AddComponent<Finish>().gate = finalGate;
    }

    private static GameObject Part(GameRuntime runtime, Transform parent, string name, Vector3 localPosition, Vector3 size, Color colour)
    {
        var part = runtime.CreateObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Box;
        renderer.Material = new Material(name, colour);
        return part;
    }
}
