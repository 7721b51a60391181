using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>
/// Placement of an interface element inside its parent's rectangle, in reference pixels (1280 × 720 by
/// default, scaled with the window). Anchors are fractions of the parent (0,0 lower left; 1,1 upper right).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the anchors' span, reference pixels.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 30);
}

/// <summary>Root of an interface: everything below it is drawn on top of the 3D view.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label; with <see cref="RichText"/> it reads &lt;b&gt;, &lt;color=#rrggbb&gt; and &lt;size=n&gt; tags.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public bool RichText { get; set; }
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
}

/// <summary>A filled rectangle or picture.</summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Material whose texture offset scrolls the picture (a moving backdrop).</summary>
    public Material Material { get; set; } = new();
    /// <summary>Corner radius in reference pixels.</summary>
    public float Rounding { get; set; }
}

/// <summary>
/// A button: an interactable flag that greys it out, a caption (the first label on the button or its
/// children) and click handlers.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _onClick = new();
    public bool Interactable { get; set; } = true;
    public Color NormalColor { get; set; } = new(0.16f, 0.45f, 0.85f);

    /// <summary>Adds a handler run on every press.</summary>
    public void AddListener(Action handler) => _onClick.Add(handler);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>The text of the first label on the button object or its children.</summary>
    public string Caption => SceneObject.GetComponentInChildren<Label>(includeInactive: true)?.Text ?? "";

    /// <summary>Presses the button as a player would: nothing happens unless it is shown and interactable.</summary>
    public bool Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (int i = 0; i < _onClick.Count; i++)
        {
            try { _onClick[i](); }
            catch (Exception ex) { World.Diagnostics.Exception($"{this} click handler", ex); }
        }
        return true;
    }

    /// <summary>True while the pointer holds this button down (pedals and steering use it).</summary>
    public bool IsHeld { get; set; }
}

/// <summary>A drop-down list of options; <see cref="ValueChanged"/> fires only when a different option is picked.</summary>
public sealed class Dropdown : Component
{
    private int _value;
    public List<string> Options { get; } = new();
    public event Action<int>? ValueChanged;

    /// <summary>Index of the selected option; setting a new one raises <see cref="ValueChanged"/>.</summary>
    public int Value
    {
        get => _value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Sets the selection without raising the event (for filling in at start).</summary>
    public void SetValueWithoutNotify(int value) => _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
}
