using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Player;

namespace Vexlark.Game.Tutorial;

/// <summary>
/// On the power-up prompt: when it shows, its card moves to the half of the screen away from the
/// power-up that asked for it (the one drawn in front of the backdrop), and the pointer goes next
/// to that power-up, so the player sees what the prompt is about.
/// </summary>
public sealed class ShowPromptedPowerUp : Component
{
    // --- Configuration ---
    /// <summary>The card, and its heights (canvas units) when the power-up is low or high on the screen.</summary>
    public GameObject? card;
    public float cardYWhenLow, cardYWhenHigh;
    /// <summary>The pointer, and where it sits from the power-up (canvas units); it points down when above, up when below.</summary>
    public GameObject? pointer;
    public float pointerGap;

    private readonly List<powerup> _found = new();

    public override void OnEnable()
    {
        var target = Prompted();
        if (target == null)
        {
            pointer?.SetActive(false);
            return;
        }
        var at = ToCanvas(target.Transform.Position);
        bool high = at.Y > 0;
        if (card != null) card.Transform.LocalPosition = new Vector2(card.Transform.LocalPosition.X, high ? cardYWhenHigh : cardYWhenLow);
        if (pointer == null) return;
        pointer.SetActive(true);
        // Below a power-up high on the screen, pointing up; above a low one, pointing down.
        pointer.Transform.Position = at + new Vector2(0f, high ? -pointerGap : pointerGap);
        pointer.Transform.LocalRotation = high ? 180f : 0f;
    }

    /// <summary>The power-up in front of the backdrop that is furthest left: the one that just asked.</summary>
    private powerup? Prompted()
    {
        _found.Clear();
        Runtime.FindObjectsOfType(_found);
        powerup? best = null;
        foreach (var p in _found)
        {
            if (!p.GameObject.ActiveInHierarchy || p.boss || !p.InFrontOfPrompt) continue;
            if (best == null || p.Transform.Position.X < best.Transform.Position.X) best = p;
        }
        return best;
    }

    /// <summary>A world position in canvas units: the camera's view height spans the canvas's.</summary>
    private Vector2 ToCanvas(Vector2 world)
    {
        var cam = Runtime.MainCamera;
        float perUnit = Canvas.ReferenceHeight / (2f * (cam?.OrthographicSize ?? 5f));
        var centre = cam?.Transform.Position ?? Vector2.Zero;
        return (world - centre) * perUnit;
    }
}
