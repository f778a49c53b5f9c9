using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The settings screen's nickname field: a press on it starts editing (a caret shows), typed
/// letters, digits, spaces, '-' and '_' go in up to 16, Backspace takes the last one out, and Enter
/// or a press anywhere else keeps the name (an empty one is not kept: the stored name comes back).
/// Escape gives up the edit. Other characters are not taken.
/// </summary>
public class NicknameField : Component
{
    public const char Caret = '|';

    public Text? text;
    public Image? face;
    public Color editingFace = new(0.13f, 0.45f, 0.85f);
    public Color idleFace = new(0.2f, 0.24f, 0.32f);

    /// <summary>What is being typed, while the field is being edited; null otherwise.</summary>
    public string? Draft { get; private set; }

    public bool Editing => Draft != null;

    protected override void Start() => Show();

    /// <summary>The field's own button: starts editing (a press while editing changes nothing).</summary>
    public void Pressed()
    {
        if (Editing) return;
        Draft = Nickname.Current;
        Input.BackKeyOwner = this;
        AudioManager.instance?.menuClick_Play();
        Show();
    }

    protected override void Update()
    {
        if (!Editing) return;
        if (Input.BackKeyDown(this))
        {
            Stop();
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            Keep();
            return;
        }
        // A press elsewhere keeps the name; the press goes on to whatever it landed on.
        if (Input.PointerDown && UiSystem.Raycast(Input.PointerPosition) is var hit && (hit == null || !hit.Transform.IsChildOf(Transform)))
        {
            Keep();
            return;
        }
        string typed = Input.TypedText;
        if (typed.Length == 0) return;
        Type(typed);
    }

    /// <summary>Takes what was typed this frame: allowed characters while there is room, '\b' takes the last one out.</summary>
    public void Type(string typed)
    {
        if (Draft == null) return;
        var draft = new System.Text.StringBuilder(Draft);
        foreach (char c in typed)
        {
            if (c == '\b') { if (draft.Length > 0) draft.Length--; }
            else if (Nickname.Allows(c) && draft.Length < Nickname.MaxLength) draft.Append(c);
        }
        Draft = draft.ToString();
        Show();
    }

    /// <summary>Stores the draft when it makes a nickname, and ends the edit.</summary>
    public void Keep()
    {
        if (Draft != null && !Nickname.TrySet(Draft)) Log.Info($"The nickname \"{Draft}\" is not kept: it needs 1 to {Nickname.MaxLength} letters, digits, spaces, '-' or '_'.");
        Stop();
    }

    private void Stop()
    {
        Draft = null;
        if (ReferenceEquals(Input.BackKeyOwner, this)) Input.BackKeyOwner = null;
        Show();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Input.BackKeyOwner, this)) Input.BackKeyOwner = null;
    }

    private void Show()
    {
        if (text != null) text.Value = Draft != null ? Draft + Caret : Nickname.Current;
        if (face != null) face.Color = Editing ? editingFace : idleFace;
    }
}
