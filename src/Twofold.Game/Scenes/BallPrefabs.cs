/*
 * Turns loaded content into runtime templates: BuildCatalogue makes one per ball entry and returns
 * them in a BallData, and BuildObstacleTemplates makes one per obstacle kind and returns them
 * keyed by kind name. Both give their parts unit-sized dimensions and let the template's own scale
 * set the real size. Neither needs the other, but the BallData has to exist before
 * CharacterPrefab.CreateTemplate, which takes its size and main ball material from entry 0.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Game.Characters;
using Twofold.Game.Content;
using Twofold.Game.Levels;

namespace Twofold.Game.Scenes;

/// <summary>The ball catalogue's templates and the obstacle templates, built from content.</summary>
public static class BallPrefabs
{
    /// <summary>Heavy enough that a throw's impulse of 15 keeps the ball on its platform.</summary>
    public const float BallMass = 3f;

    private const float BallDamping = 0.02f;
    // Hazards are warm and striped, so what halves you reads apart from the cool walls.
    private static readonly Color HazardColour = new(1f, 0.31f, 0.31f);
    private static readonly Color StripeColour = new(1f, 0.824f, 0.247f);
    private static readonly Color CapColour = new(1f, 0.55f, 0.55f);

    /// <summary>One template per catalogue value: a rolling ball with its colour, trail and number.</summary>
    public static BallData BuildCatalogue(GameRuntime runtime, ContentSet content)
    {
        // Content without a ball catalogue gives an empty array, not null;
        // CharacterPrefab.CreateTemplate checks for that length of zero.
        var entries = content.Balls?.Entries ?? [];
        var data = new BallData { balls = new Ball[entries.Count] };
        for (var k = 0; k < entries.Count; k++)
        {
            var entry = entries[k];
            var material = new Material($"Ball {entry.Value}", entry.Color);
            var template = runtime.CreateTemplate($"Ball {entry.Value}");
            template.Tag = Tags.COLLECTIBLEBALL;
            template.Layer = Layers.CollectableBall;
            template.Transform.LocalScale = new Vector3(entry.Scale);
            // The radius is in the template's local units, so the scale above sizes it: a scale of
            // 2 gives a ball of radius 1.
            template.AddComponent<SphereCollider>().Radius = 0.5f;
            var body = template.AddComponent<Rigidbody>();
            body.Mass = BallMass;
            body.LinearDamping = BallDamping;
            body.AngularDamping = BallDamping;
            var ballRenderer = template.AddComponent<MeshRenderer>();
            ballRenderer.Material = material;
            ballRenderer.CastsShadow = true;
            var trail = template.AddComponent<TrailRenderer>();
            // The trail starts switched off; the reference stored in ball.trailRenderer below lets
            // it be turned on later.
            trail.Emitting = false;
            trail.Color = entry.Color;
            var ball = template.AddComponent<CollectableBall>();
            ball.ballValue = entry.Value;
            ball.color = entry.Color;
            ball.trailRenderer = trail;

            var number = template.AddComponent<BallNumber>();
            number.Value = entry.Value;
            number.TextColor = entry.TextColor;

            // Slot k matches catalogue entry k, so an index into the catalogue is also an index
            // into this array. The normal material is the same instance the template's renderer
            // uses.
            data.balls[k] = new Ball
            {
                template = template,
                ballValue = entry.Value,
                normalMaterial = material,
                greenMaterial = new Material($"Ball {entry.Value} (green)", Color.Green),
            };
        }

        return data;
    }

    /// <summary>
    /// One template per obstacle kind: a static block as wide as the kind's footprint, drawn as a hazard: a red
    /// block with a lighter bevelled cap and two yellow bands.
    /// </summary>
    public static Dictionary<string, GameObject> BuildObstacleTemplates(GameRuntime runtime, ContentSet content)
    {
        // These three materials are shared by the parts of every kind, so a change to one shows on
        // all obstacles.
        var hazard = new Material("Obstacle", HazardColour);
        var stripe = new Material("Obstacle stripe", StripeColour);
        var cap = new Material("Obstacle cap", CapColour);
        var templates = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var kind in content.ObstacleKinds)
        {
            var template = runtime.CreateTemplate(kind.Name);
            template.Tag = Tags.OBSTACLE;
            template.Layer = Layers.Default;
            // Scales all three axes, so the height grows with the footprint: a radius of 0.75
            // gives a block 1.5 wide, deep and high.
            template.Transform.LocalScale = new Vector3(kind.Radius * 2f);
            template.AddComponent<BoxCollider>();
            template.AddComponent<ObstacleController>();
            // Block and cap together fill the unit cube: the block spans -0.5 to 0.42 in height
            // and the cap 0.42 to 0.5. Changing one means moving the other, or a gap or overlap
            // appears.
            HazardPart(runtime, template, "Block", new Vector3(0f, -0.04f, 0f), new Vector3(1f, 0.92f, 1f), hazard);
            HazardPart(runtime, template, "Cap", new Vector3(0f, 0.46f, 0f), new Vector3(0.9f, 0.08f, 0.9f), cap);
            // At 1.03 wide the bands stand out 0.015 from each side of the block; at exactly 1
            // their faces would coincide with the block's and flicker.
            HazardPart(runtime, template, "Band", new Vector3(0f, -0.22f, 0f), new Vector3(1.03f, 0.12f, 1.03f), stripe);
            HazardPart(runtime, template, "Band", new Vector3(0f, 0.16f, 0f), new Vector3(1.03f, 0.12f, 1.03f), stripe);
            // Names compare by exact case, and a repeated name replaces the earlier template.
            templates[kind.Name] = template;
        }

        return templates;
    }

    private static void HazardPart(GameRuntime runtime, GameObject obstacle, string name, Vector3 localPosition, Vector3 localScale, Material material)
    {
        // A child of the obstacle, so position and scale are fractions of its size. It gets a
        // renderer but no collider; only the root's box collides.
        var part = runtime.CreateTemplate(name, obstacle.Transform);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = localScale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Box;
        renderer.Material = material;
    }
}
