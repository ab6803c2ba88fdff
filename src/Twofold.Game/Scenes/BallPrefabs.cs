using System.Globalization;
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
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
    private static readonly Color ObstacleColour = new(0.35f, 0.37f, 0.42f);

    /// <summary>One template per catalogue value: a rolling ball with its colour, trail and number.</summary>
    public static BallData BuildCatalogue(GameRuntime runtime, ContentSet content)
    {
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
            template.AddComponent<SphereCollider>().Radius = 0.5f;
            var body = template.AddComponent<Rigidbody>();
            body.Mass = BallMass;
            body.LinearDamping = BallDamping;
            body.AngularDamping = BallDamping;
            template.AddComponent<MeshRenderer>().Material = material;
            var trail = template.AddComponent<TrailRenderer>();
            trail.Emitting = false;
            trail.Color = entry.Color;
            var ball = template.AddComponent<CollectableBall>();
            ball.ballValue = entry.Value;
            ball.color = entry.Color;
            ball.trailRenderer = trail;

            var number = runtime.CreateTemplate("Number", template.Transform).AddComponent<TextLabel>();
            number.Text = entry.Value.ToString(CultureInfo.InvariantCulture);
            number.Color = entry.TextColor;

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

    /// <summary>One template per obstacle kind: a static block as wide as the kind's footprint.</summary>
    public static Dictionary<string, GameObject> BuildObstacleTemplates(GameRuntime runtime, ContentSet content)
    {
        var material = new Material("Obstacle", ObstacleColour);
        var templates = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var kind in content.ObstacleKinds)
        {
            var template = runtime.CreateTemplate(kind.Name);
            template.Tag = Tags.OBSTACLE;
            template.Layer = Layers.Default;
            template.Transform.LocalScale = new Vector3(kind.Radius * 2f);
            template.AddComponent<BoxCollider>();
            var renderer = template.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Box;
            renderer.Material = material;
            template.AddComponent<ObstacleController>();
            templates[kind.Name] = template;
        }

        return templates;
    }
}
