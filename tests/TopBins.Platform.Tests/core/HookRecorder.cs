namespace TopBins.Platform.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class HookRecorder : Component
{
    public List<string> Journal = new();
    public string Label = "r";

    private void Note(string hook) => Journal.Add(Label + "." + hook);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Plugs into the loop to show where module phases fall among the hooks.</summary>
internal sealed class RecordingModule(List<string> journal) : EngineModule
{
    public override void FrameStart() => journal.Add("module.FrameStart");
    public override void FixedStep(float step) => journal.Add("module.FixedStep");
    public override void AfterUpdate(float deltaTime) => journal.Add("module.AfterUpdate");
    public override void Draw() => journal.Add("module.Draw");
}
