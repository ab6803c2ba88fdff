namespace Twofold.Engine.Tests.Support;

/// <summary>A behaviour that writes "name.Callback" into a shared journal for every callback it gets.</summary>
internal sealed class CallbackRecorder : Behaviour
{
    /// <summary>The journal new recorders write to, so that Awake, which runs inside AddComponent, is caught.</summary>
    [ThreadStatic]
    public static List<string>? Ambient;

    public List<string> Journal { get; set; } = Ambient ?? [];

    public string Label { get; set; } = "";

    private string Who => Label.Length > 0 ? Label : GameObject.Name;

    protected internal override void Awake() => Journal.Add($"{Who}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Who}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Who}.Start");

    protected internal override void Update() => Journal.Add($"{Who}.Update");

    protected internal override void LateUpdate() => Journal.Add($"{Who}.LateUpdate");

    protected internal override void FixedUpdate() => Journal.Add($"{Who}.FixedUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Who}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Who}.OnDestroy");
}
