using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// The interface's part of the frame. At frame start (after input is read, before any Update) it
/// hit-tests the pointer: a press finds the topmost raycast target under it, decides
/// <see cref="Input.PointerOverInterface"/> and presses the control it belongs to; a release over
/// that same control clicks it, so handlers run before Update. It also paints the canvases.
/// Painting and hit-testing walk the live hierarchy and allocate nothing.
/// </summary>
public sealed class UiModule : EngineModule
{
    private readonly List<Canvas> _canvases = new();
    private long _nextSequence;
    private bool _orderDirty;

    private Selectable? _pressed;
    private Vector2 _lastDragPoint;

    // The walk's state for a hit test; fields so the recursion passes nothing but the box.
    private Vector2 _probe;
    private Graphic? _hit;

    /// <summary>Every live canvas, in paint order (active or not).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    /// <summary>The control the press under way began on, if it was interactable.</summary>
    public Selectable? PressedControl => _pressed;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Sequence = _nextSequence++;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        if (_pressed != null && _pressed.GetComponentInParent<Canvas>() == canvas) _pressed = null;
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    private void SortIfNeeded()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: stable, in place, and the list is short and nearly sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Later(_canvases[j], c))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Later(Canvas a, Canvas b) =>
        a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence > b.Sequence);

    private static bool Live(Canvas c) => !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;

    // ---- pointer ----

    public override void FrameStart()
    {
        Vector2 point = Input.PointerPosition;
        if (Input.PointerDown) Press(point);
        if (_pressed != null && Input.PointerHeld && !Input.PointerDown) Drag(point);
        if (Input.PointerUp) Release(point);
    }

    private void Press(Vector2 point)
    {
        if (_pressed != null) { _pressed.IsPressed = false; _pressed = null; }
        Graphic? hit = Raycast(point);
        Input.PointerOverInterface = hit != null;
        Selectable? control = hit != null ? ControlOf(hit.Transform) : null;
        if (control == null || !control.IsInteractable)
        {
            EventSystem.SetSelectedGameObject(null);
            return;
        }
        EventSystem.SetSelectedGameObject(control.GameObject);
        _pressed = control;
        _lastDragPoint = point;
        control.IsPressed = true;
        Guard(control, "press", point, static (c, p) => c.PointerDown(p));
    }

    private void Drag(Vector2 point)
    {
        var control = _pressed!;
        if (!control.IsInteractable)
        {
            control.IsPressed = false;
            _pressed = null;
            return;
        }
        if (point == _lastDragPoint) return;
        _lastDragPoint = point;
        // Pressed look only while the pointer stays on it, as a release elsewhere will not click.
        control.IsPressed = ControlUnder(point) == control;
        Guard(control, "drag", point, static (c, p) => c.PointerDrag(p));
    }

    private void Release(Vector2 point)
    {
        var control = _pressed;
        if (control == null) return;
        _pressed = null;
        control.IsPressed = false;
        if (!control.IsInteractable || ControlUnder(point) != control) return;
        Guard(control, "click", point, static (c, _) => c.PointerClick());
    }

    private static void Guard(Selectable control, string what, Vector2 point, Action<Selectable, Vector2> call)
    {
        try { call(control, point); }
        catch (Exception e) { Log.Error($"The {what} on '{control.GameObject.Name}' failed: {e}"); }
    }

    private Selectable? ControlUnder(Vector2 point)
    {
        var hit = Raycast(point);
        return hit != null ? ControlOf(hit.Transform) : null;
    }

    /// <summary>The nearest enabled control on the object or its ancestors.</summary>
    private static Selectable? ControlOf(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable s && s.IsActiveAndEnabled) return s;
            }
        }
        return null;
    }

    /// <summary>The topmost raycast target under a screen point: the one painted last there.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        SortIfNeeded();
        _probe = point;
        _hit = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!Live(canvas)) continue;
            float s = canvas.ScaleFactor;
            Walk(canvas.Transform, Canvas.ScreenArea, new Vector2(s, s), true, null);
        }
        var hit = _hit;
        _hit = null;
        return hit;
    }

    // ---- painting ----

    private static void PaintQuietly(Graphic g, ICanvasPainter painter, in Rect rect, Vector2 scale)
    {
        try { g.Paint(painter, rect, scale); }
        catch (Exception) { /* an element not yet created has nothing to prepare */ }
    }

    public void Paint(ICanvasPainter painter)
    {
        SortIfNeeded();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!Live(canvas)) continue;
            try
            {
                float s = canvas.ScaleFactor;
                Walk(canvas.Transform, Canvas.ScreenArea, new Vector2(s, s), true, painter);
            }
            catch (Exception e)
            {
                Log.Error($"Painting the canvas '{canvas.GameObject.Name}' failed: {e.Message}");
            }
        }
    }

    private bool _paintHidden;

    /// <summary>
    /// Paints every canvas and every element in it, shown or hidden, so that a backend can prepare
    /// what each will need (textures, glyphs, drawing states) before it first appears: a panel that
    /// opens later then costs its frame no more than it costs the frames after. What fails is skipped.
    /// </summary>
    public void PaintAll(ICanvasPainter painter)
    {
        SortIfNeeded();
        _paintHidden = true;
        try
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                var canvas = _canvases[i];
                if (canvas.IsDestroyed) continue;
                float s = canvas.ScaleFactor;
                Walk(canvas.Transform, Canvas.ScreenArea, new Vector2(s, s), true, painter);
            }
        }
        finally
        {
            _paintHidden = false;
        }
    }

    /// <summary>
    /// Depth-first over one canvas: an object's graphics in component order, then its children in
    /// order, so children cover parents and later siblings cover earlier ones. Paints when given a
    /// painter, else hit-tests the probe point (the last hit found is the topmost).
    /// </summary>
    private void Walk(Transform t, in Rect parentRect, Vector2 parentScale, bool isRoot, ICanvasPainter? painter)
    {
        var obj = t.GameObject;
        if (obj.IsDestroyed || (!obj.ActiveSelf && !_paintHidden)) return;
        var components = obj.Components;
        UiRect? ui = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            // A canvas inside a canvas is a root of its own and paints in its own turn.
            if (!isRoot && c is Canvas) return;
            if (ui == null && c is UiRect r) ui = r;
        }

        Rect rect = parentRect;
        Vector2 scale = parentScale;
        if (!isRoot && ui != null) ui.Layout(parentRect, parentScale, out rect, out scale);

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || g.IsDestroyed) continue;
            if (_paintHidden) PaintQuietly(g, painter!, rect, scale);
            else if (!g.Enabled) continue;
            else if (painter != null) g.Paint(painter, rect, scale);
            else if (g.RaycastTarget && rect.Contains(_probe)) _hit = g;
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], rect, scale, false, painter);
    }
}
