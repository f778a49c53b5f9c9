namespace TopBins.Platform;

/// <summary>
/// A facility that plugs into the frame loop (physics, animation, drawing). Each hook runs at its
/// place in the frame; a module that has no work for a hook leaves it empty.
/// </summary>
public abstract class EngineModule
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>At the start of the frame, after input is read and before physics: interface hit-testing.</summary>
    public virtual void FrameStart() { }

    /// <summary>After every component's FixedUpdate: the world step and its notifications.</summary>
    public virtual void FixedStep(float step) { }

    /// <summary>After Update and the due sequences, before LateUpdate: animation sampling.</summary>
    public virtual void AfterUpdate(float deltaTime) { }

    /// <summary>After LateUpdate: drawing.</summary>
    public virtual void Draw() { }

    /// <summary>Whether this module draws the scene's objects (a window's renderer); headless, none does.</summary>
    public virtual bool ShowsScene => false;

    /// <summary>When the engine shuts down.</summary>
    public virtual void Shutdown() { }
}
