namespace Duskvale.Engine.Tests.Fixtures;

/// <summary>
/// A component that writes every lifecycle call it gets into <see cref="Shared"/> (set per test by
/// <see cref="EngineTest"/>), prefixed by its label.
/// </summary>
public class Journal : Component
{
    [ThreadStatic]
    private static List<string>? _shared;

    public static List<string> Shared
    {
        get => _shared ??= [];
        set => _shared = value;
    }

    public string Label = "";

    public override void Awake() => Write("Awake");

    public override void OnEnable() => Write("OnEnable");

    public override void Start() => Write("Start");

    public override void FixedUpdate() => Write("FixedUpdate");

    public override void Update() => Write("Update");

    public override void LateUpdate() => Write("LateUpdate");

    public override void OnDisable() => Write("OnDisable");

    public override void OnDestroy() => Write("OnDestroy");

    public override void OnApplicationQuit() => Write("OnApplicationQuit");

    protected void Write(string hook) => Shared.Add(Label.Length == 0 ? Name + "." + hook : Label + "." + hook);
}
