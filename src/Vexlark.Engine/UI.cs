using System.Numerics;

namespace Vexlark.Engine;

/// <summary>
/// A UI root: 1080 x 1920 reference units, origin at the centre, y up, scaled to the window.
/// UI objects below it place themselves with Transform.LocalPosition (canvas units) and Transform.Size.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public int SortOrder;
}

public enum TextAlign : byte { Left, Center, Right }

/// <summary>Anything drawn on a canvas. Enabled is the visible flag.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public Material Material = Material.Default;
    /// <summary>Whether a pointer press can land on this graphic.</summary>
    public bool RaycastTarget = true;

    /// <summary>The rectangle on the canvas (centre pivot).</summary>
    public Rect CanvasRect
    {
        get
        {
            var t = Transform;
            var s = t.Size * Vector2.Abs(t.LossyScale);
            return Rect.FromCenter(t.Position, s);
        }
    }
}

public sealed class UIImage : Graphic
{
    public Sprite? Sprite;
    /// <summary>Fraction shown, from the left (power bars and the like).</summary>
    public float FillAmount = 1f;
    public bool PreserveAspect;
    /// <summary>
    /// Least alpha a pixel of <see cref="Sprite"/> needs to take a press; a press on a fainter pixel
    /// passes through to what lies under it. 0 (the default) makes the whole rectangle take presses.
    /// </summary>
    public float AlphaHitTestMinimumThreshold;

    /// <summary>The rectangle the sprite is drawn into: the canvas rectangle, fitted when the aspect is kept.</summary>
    public Rect DrawnRect
    {
        get
        {
            var r = CanvasRect;
            if (!PreserveAspect || Sprite == null || Sprite.Source.Width <= 0 || Sprite.Source.Height <= 0) return r;
            float fit = MathF.Min(r.Width / Sprite.Source.Width, r.Height / Sprite.Source.Height);
            return Rect.FromCenter(r.Center, new Vector2(Sprite.Source.Width * fit, Sprite.Source.Height * fit));
        }
    }

    /// <summary>Whether a press at this canvas point lands on the image (its drawn rectangle, and a pixel opaque enough).</summary>
    public bool TakesPressAt(Vector2 canvasPoint)
    {
        var r = DrawnRect;
        if (!r.Contains(canvasPoint)) return false;
        if (AlphaHitTestMinimumThreshold <= 0 || Sprite == null || r.Width <= 0 || r.Height <= 0) return true;
        // Canvas y points up, texture rows count down from the top.
        var src = Sprite.Source;
        float u = (canvasPoint.X - r.X) / r.Width, v = (r.YMax - canvasPoint.Y) / r.Height;
        int x = Math.Clamp((int)(src.X + u * src.Width), (int)src.X, (int)(src.XMax - 1));
        int y = Math.Clamp((int)(src.Y + v * src.Height), (int)src.Y, (int)(src.YMax - 1));
        return Sprite.Texture.AlphaAtLeast(x, y, AlphaHitTestMinimumThreshold);
    }
}

/// <summary>A text label. Set numbers with SetNumber so steady play allocates no strings.</summary>
public sealed class UIText : Graphic
{
    // Null while the label shows a number whose text has not been asked for: a score counting up
    // past the cached range makes no string, the host draws its digits straight from the number.
    private string? _text = "";
    private int _number;
    public float FontSize = 60f;
    public TextAlign Align = TextAlign.Center;
    public Color OutlineColor = Color.Clear;
    public UIText() => RaycastTarget = false;

    public string Text { get => _text ??= NumberText.Of(_number); set => _text = value ?? ""; }

    /// <summary>Shows a number; no text is made for it unless <see cref="Text"/> is read.</summary>
    public void SetNumber(int value)
    {
        _number = value;
        _text = null;
    }

    /// <summary>The characters shown, a number's digits written into <paramref name="digits"/> (12 chars hold any int).</summary>
    public ReadOnlySpan<char> Chars(Span<char> digits)
    {
        if (_text != null) return _text;
        return _number.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture) ? digits[..n] : Text;
    }
}

/// <summary>Cached decimal texts of integers so counters never allocate after the first sight of a number.</summary>
public static class NumberText
{
    private static readonly string[] Small = new string[4096];
    private static readonly Dictionary<int, string> Large = new();

    public static string Of(int value)
    {
        if ((uint)value < Small.Length) return Small[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (Large)
        {
            if (!Large.TryGetValue(value, out var s))
            {
                s = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (Large.Count < 100_000) Large[value] = s;
            }
            return s;
        }
    }
}

/// <summary>A clickable element. Click handlers run when press and release land on it while it is interactable.</summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public List<Action> OnClick = new();
    /// <summary>Tint applied to the object's graphic while pressed (drawn by the host).</summary>
    public Color PressedTint = new(0.75f, 0.75f, 0.85f);
    public Color DisabledTint = new(0.5f, 0.5f, 0.5f, 0.6f);

    internal void Invoke(Runtime rt)
    {
        for (int i = 0; i < OnClick.Count; i++)
        {
            try { OnClick[i](); }
            catch (Exception e) { rt.ReportException(e, $"click handler of '{Name}'"); }
        }
    }
}

/// <summary>
/// Which elements may take presses now. The game's screen stack answers, so that presses and keys reach only
/// the screen on top and the play field only when nothing covers it. Without a gate every shown element takes them.
/// </summary>
public interface IPressGate
{
    /// <summary>A screen covers the play field: no press this frame reaches the field, whether it lands on a button or not.</summary>
    bool CoversPlayField { get; }
    /// <summary>Whether a press on this element goes through now; false names the reason in <paramref name="why"/>.</summary>
    bool Admits(GameObject element, out string why);
    /// <summary>Changes when a screen opens that wants nothing focused: the key focus then starts afresh.</summary>
    int FocusResets { get; }
}

/// <summary>Routes the primary pointer to UI elements: down, up and click; knows the pressed and selected element.</summary>
public sealed class EventSystem
{
    private readonly Runtime _rt;
    public GameObject? Pressed { get; private set; }
    public GameObject? Selected { get; set; }
    public int Clicks { get; private set; }
    /// <summary>Screen pixels a press may travel before it counts as a drag and no longer clicks on release.</summary>
    public int PixelDragThreshold { get; set; } = DefaultDragThreshold;
    public const int DefaultDragThreshold = 10;
    private Vector2 _pressedAt;

    internal EventSystem(Runtime rt) => _rt = rt;

    /// <summary>Decides what may take presses (the game's screen stack); null lets every shown element take them.</summary>
    public IPressGate? Gate { get; set; }

    internal void Reset() { Pressed = null; Selected = null; _releaseNext = null; Gate = null; }

    /// <summary>Whether the gate lets a press reach <paramref name="element"/>.</summary>
    public bool Admits(GameObject element) => Gate == null || Gate.Admits(element, out _);

    private GameObject? _releaseNext;

    internal void Process()
    {
        var input = _rt.Input;
        if (_releaseNext is { } held)
        {
            // The second half of a scripted press: up (and click) one frame after down.
            _releaseNext = null;
            if (Pressed == held)
            {
                Pressed = null;
                if (held.ActiveInHierarchy)
                {
                    Send(held, static c => c.OnPointerUp());
                    Click(held);
                }
            }
        }
        if (input.ForcedPress is { } forced)
        {
            if (!forced.ActiveInHierarchy) _rt.Log.Write($"Press ignored: '{forced.Name}' is not shown.");
            else if (Gate != null && !Gate.Admits(forced, out var why))
            {
                input.PointerOverUI = true;
                _rt.Log.Write($"Press ignored: '{forced.Name}' {why}.");
            }
            else
            {
                input.PointerOverUI = true;
                Pressed = Selected = forced;
                Send(forced, static c => c.OnPointerDown());
                _releaseNext = forced;
            }
            return;
        }
        // A covered play field takes no tap, not even the tap key's.
        if (input.PointerDown && Gate is { CoversPlayField: true }) input.PointerOverUI = true;
        if (input.PointerDown && !input.FromKeyboard)
        {
            var hit = HitTest(input.PointerCanvas);
            if (hit != null && !Admits(hit)) input.PointerOverUI = true;
            else if (hit != null)
            {
                input.PointerOverUI = true;
                Pressed = hit;
                Selected = hit;
                _pressedAt = input.PointerCanvas;
                Send(hit, static c => c.OnPointerDown());
            }
        }
        if (input.PointerUp && Pressed != null)
        {
            var pressed = Pressed;
            Pressed = null;
            Send(pressed, static c => c.OnPointerUp());
            if (!input.FromKeyboard && !Dragged(input.PointerCanvas) && HitTest(input.PointerCanvas) == pressed) Click(pressed);
        }
    }

    /// <summary>Whether the pointer has left the press point by more than the drag threshold, in screen pixels.</summary>
    private bool Dragged(Vector2 releasedAt)
    {
        float pixelsPerUnit = _rt.Screen.Height / Canvas.ReferenceHeight;
        return Vector2.Distance(_pressedAt, releasedAt) * pixelsPerUnit > PixelDragThreshold;
    }

    /// <summary>Down, up and click on an element at once (tests and tools).</summary>
    public void PressAndClick(GameObject element)
    {
        if (!element.ActiveInHierarchy) { _rt.Log.Write($"Press ignored: '{element.Name}' is not shown."); return; }
        _rt.Input.PointerOverUI = true;
        if (Gate != null && !Gate.Admits(element, out var why)) { _rt.Log.Write($"Press ignored: '{element.Name}' {why}."); return; }
        Selected = element;
        Send(element, static c => c.OnPointerDown());
        Send(element, static c => c.OnPointerUp());
        Click(element);
    }

    private void Click(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var button = go.GetComponent<Button>();
        if (button != null && (!button.Interactable || !button.IsActiveAndEnabled)) return;
        Clicks++;
        Send(go, static c => c.OnPointerClick());
        button?.Invoke(_rt);
    }

    private void Send(GameObject go, Action<Component> call)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled) _rt.Guard(list[i], call, "pointer event");
    }

    /// <summary>The topmost element under a canvas point: its nearest button, else the graphic's own object.</summary>
    public GameObject? HitTest(Vector2 canvasPoint)
    {
        GameObject? best = null;
        int bestOrder = int.MinValue;
        foreach (var canvas in _rt.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.SortOrder < bestOrder) continue;
            var hit = HitTree(canvas.GameObject, canvasPoint, null);
            if (hit != null) { best = hit; bestOrder = canvas.SortOrder; }
        }
        if (best == null) return null;
        for (var g = best; g != null; g = g.Parent)
        {
            var b = g.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled) return g;
        }
        return best;
    }

    private static bool TakesPress(Graphic g, Vector2 p) => g is UIImage img ? img.TakesPressAt(p) : g.CanvasRect.Contains(p);

    private static GameObject? HitTree(GameObject go, Vector2 p, GameObject? found)
    {
        if (!go.ActiveInHierarchy) return found;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.IsActiveAndEnabled && g.RaycastTarget && g.Color.A > 0.001f && TakesPress(g, p)) found = go;
        for (int i = 0; i < go.ChildList.Count; i++) found = HitTree(go.ChildList[i], p, found);
        return found;
    }
}
