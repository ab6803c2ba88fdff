/*
 * Assembles one character template and stamps out the player and the rivals from it.
 * CreateTemplate runs after the ball catalogue is built, sizes the hierarchy from its first entry
 * and stores references to the parts in CharacterProperty and PlayerController. Place then
 * instantiates that template, sets name, tag, character type and joystick, and hands the copy to
 * Dress. Dress finds the parts to colour through those stored references, so the wiring at the end
 * of CreateTemplate and the lookups in Dress have to change together.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Input;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Characters;
using Twofold.Game.Content;
using Twofold.Game.Levels;
using Twofold.Game.Presentation;
using Twofold.Game.Race;
using Twofold.Game.Rivals;

namespace Twofold.Game.Scenes;

/// <summary>
/// The character prefab: a root with <see cref="CharacterProperty"/>, <see cref="PlayerController"/>,
/// <see cref="AIController"/>, a rigid body and a sphere collider; children in this order: the main ball, the
/// figure (with its body as first child), the nameplate and the direction indicator.
/// </summary>
public static class CharacterPrefab
{
    /// <summary>The template's running speed; the player takes its level's, rivals theirs from their difficulty.</summary>
    public const float PlayerSpeed = ContentRules.DefaultPlayerSpeed;

    /// <summary>
    /// More than three times BallPrefabs.BallMass, so a character outweighs a loose ball of 3 in a
    /// collision.
    /// </summary>
    private const float CharacterMass = 10f;
    /// <summary>
    /// Sets both the scale of the figure's body and the room left for it under the nameplate.
    /// </summary>
    private const float FigureHeight = 1f;
    private const float NameplateLift = 2.15f;
    private const float NameplateScreenHeight = 0.03f;
    private const float OwnValueScreenHeight = 0.05f;
    private static readonly Color IndicatorColour = new(0.2f, 0.9f, 0.3f);

    /// <summary>The template, sized for value 2 (catalogue entry 0; unit size without a catalogue).</summary>
    public static GameObject CreateTemplate(GameRuntime runtime, BallData ballData)
    {
        var first = ballData.balls.Length > 0 ? ballData.balls[0] : null;
        // Falls back to unit size when the catalogue is empty or its first entry has no template,
        // so a character can still be built without ball content.
        var size = first?.template?.Transform.LocalScale ?? Vector3.One;

        var root = runtime.CreateTemplate("Character");
        root.Layer = Layers.Character;
        var property = root.AddComponent<CharacterProperty>();
        // Fixed here, not read from the catalogue, so index 0 and value 2 agree only while the
        // first entry is the 2 ball.
        property.ballValue = 2;
        property.ballIndex = 0;
        var controller = root.AddComponent<PlayerController>();
        controller.speed = PlayerSpeed;
        root.AddComponent<AIController>();
        var body = root.AddComponent<Rigidbody>();
        body.Mass = CharacterMass;
        body.UseGravity = false;
        body.LinearDamping = 0f;
        // With gravity off and height frozen, the character stays at the height it was placed at,
        // and frozen rotation keeps the figure upright when it is hit. Nothing here lets it fall
        // or climb by physics.
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var sphere = root.AddComponent<SphereCollider>();
        // The root itself is unscaled and its origin lies at the ball's lowest point, so radius
        // and centre are both half the ball's size: size 1 gives radius 0.5 centred at 0.5, the
        // same sphere the main ball draws.
        sphere.Radius = size.Y * 0.5f;
        sphere.Center = new Vector3(0f, size.Y * 0.5f, 0f);

        // The scale goes on this child and not on the root, so resizing the ball does not stretch
        // the figure or nameplate beside it.
        var mainBall = runtime.CreateTemplate("MainBall", root.Transform);
        mainBall.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        mainBall.Transform.LocalScale = size;
        var ballRenderer = mainBall.AddComponent<MeshRenderer>();
        ballRenderer.CastsShadow = true;
        if (first?.normalMaterial is { } material)
        {
            ballRenderer.Material = material;
        }

        var number = mainBall.AddComponent<BallNumber>();
        number.Value = property.ballValue;
        // Sits on the root and links the character's value to the number on the main ball.
        var shownValue = root.AddComponent<MainBallNumber>();
        shownValue.character = property;
        shownValue.number = number;

        var figure = runtime.CreateTemplate("Figure", root.Transform);
        // Stands the figure on top of the ball: for size 1 its feet are at height 1 and its body
        // is centred at 1.5.
        figure.Transform.LocalPosition = new Vector3(0f, size.Y, 0f);
        figure.AddComponent<Animator>();
        figure.AddComponent<FatmanController>();
        // One FigureLook serves two users: HitFlash gets the reference here, and Dress looks the
        // component up on the figure to set its colour.
        root.AddComponent<HitFlash>().figure = figure.AddComponent<FigureLook>();
        var figureBody = runtime.CreateTemplate("Body", figure.Transform);
        figureBody.Transform.LocalPosition = new Vector3(0f, FigureHeight * 0.5f, 0f);
        figureBody.Transform.LocalScale = new Vector3(FigureHeight * 0.5f);

        // The skin PlayerController.ChangeCharacterColor dresses; not drawn: the figure look owns the colour.
        var skin = figureBody.AddComponent<MeshRenderer>();
        skin.Mesh = PrimitiveMesh.Capsule;
        skin.Material = new Material("Figure", Color.White);
        skin.Enabled = false;

        var nameplate = runtime.CreateTemplate("Nameplate", root.Transform);
        // Ball, figure and 0.8 of clearance added up: size 1 puts the nameplate at 2.8.
        nameplate.Transform.LocalPosition = new Vector3(0f, size.Y + FigureHeight + 0.8f, 0f);
        var label = nameplate.AddComponent<TextLabel>();
        nameplate.AddComponent<Nameplate>().text = label;
        var plate = nameplate.AddComponent<WorldLabel>();
        plate.Anchor = figure.Transform;
        plate.Lift = NameplateLift;
        plate.ScreenHeight = NameplateScreenHeight;
        plate.ShrinkFrom = 22f;
        plate.MinScreenHeight = 0.014f;
        plate.Declutter = true;

        // Has its own origin at the character's centre, just above the ground, so turning this
        // object swings the arrow around the ball.
        var indicator = runtime.CreateTemplate("DirectionIndicator", root.Transform);
        indicator.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        indicator.AddComponent<GateFinder>().characterProperty = property;
        var arrow = runtime.CreateTemplate("Arrow", indicator.Transform);
        // Measured from the centre, so for size 1 the arrow sits at 1.6, which is 1.1 beyond the
        // ball's surface. The 90 degree turn about X lays the cone's Y axis along the indicator's
        // forward Z.
        arrow.Transform.LocalPosition = new Vector3(0f, 0f, size.Y + 0.6f);
        arrow.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        arrow.Transform.LocalScale = new Vector3(0.5f, 0.6f, 0.5f);
        var arrowRenderer = arrow.AddComponent<MeshRenderer>();
        arrowRenderer.Mesh = PrimitiveMesh.Cone;
        arrowRenderer.Material = new Material("Direction indicator", IndicatorColour);
        // Copies start with the arrow hidden; PlayerController holds the reference needed to show
        // it.
        indicator.SetActive(false);

        // Dress reaches the figure, nameplate and ball number through these fields and skips
        // whatever is null, so a missing assignment shows up as a wrong colour, not as an error.
        property.mainBall = mainBall;
        controller.fatman = figure;
        controller.directionIndicator = indicator;
        controller.nameplate = label;
        return root;
    }

    /// <summary>
    /// A character copied from the template: the player (with the joystick) or rival <paramref name="rivalIndex"/>
    /// (from 1), in its own colour.
    /// </summary>
    public static GameObject Place(GameRuntime runtime, GameObject template, Transform parent, bool isPlayer, Vector3 position, Joystick? joystick, int rivalIndex = 1)
    {
        var character = runtime.Instantiate(template, position, Quaternion.Identity, parent);
        character.Name = isPlayer ? "Player" : "Rival";
        character.Tag = isPlayer ? Tags.PLAYER : Tags.AI;
        // Needs a template made by CreateTemplate; one without a PlayerController fails with a
        // null reference on the next line.
        var controller = character.GetComponent<PlayerController>()!;
        controller.characterType = isPlayer ? PlayerController.CharacterType.Player : PlayerController.CharacterType.AI;
        // A joystick passed for a rival is ignored, just as the rival index is for the player.
        controller.joystick = isPlayer ? joystick : null;
        Dress(character, isPlayer ? CharacterColours.Player : CharacterColours.Rival(rivalIndex), isPlayer);
        return character;
    }

    /// <summary>Gives a character its colour in figure and nameplate; the player's own value is drawn over the world.</summary>
    private static void Dress(GameObject character, Color colour, bool isPlayer)
    {
        var controller = character.GetComponent<PlayerController>()!;
        if (controller.fatman?.GetComponent<FigureLook>() is { } look)
        {
            look.Body = colour;
        }

        if (controller.nameplate is { } label)
        {
            label.Color = colour;
            if (label.GetComponent<WorldLabel>() is { } plate)
            {
                // The nameplates have Declutter on, and this value sets the player's apart from
                // the rivals', which all share 0.
                plate.Priority = isPlayer ? 10 : 0;
            }
        }

        // Rivals keep the template's number settings; a character without a main ball or number is
        // left as it is.
        if (isPlayer && character.GetComponent<CharacterProperty>()?.mainBall?.GetComponent<BallNumber>() is { } number)
        {
            number.OnTop = true;
            number.MinScreenHeight = OwnValueScreenHeight;
        }
    }
}
