using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.Run;

/// <summary>A copy that knows it belongs to a <see cref="CopyPool"/>: it switches itself off instead of being destroyed.</summary>
public interface IPooledCopy
{
    bool Pooled { get; set; }
}

/// <summary>
/// Copies of one template kept for reuse. <see cref="Take"/> hands out a switched-off copy, placed and
/// set back to the template's transform and body, or makes a new one when all are in play, so the game
/// never goes without a copy it would have made. The caller switches it on; it switches itself off.
/// </summary>
public sealed class CopyPool
{
    public readonly GameObject Template;
    public readonly List<GameObject> Copies = new();

    public CopyPool(GameObject template) => Template = template;

    /// <summary>
    /// A switched-off copy at <paramref name="position"/>, still off. It starts its next life as a fresh
    /// copy would: Start runs again, and the body moves and turns as the template's does.
    /// </summary>
    public GameObject Take(Runtime rt, Vector2 position)
    {
        for (int i = 0; i < Copies.Count; i++)
        {
            var copy = Copies[i];
            if (copy.ActiveSelf || copy.IsDestroyed) continue;
            var from = Template.Transform;
            var to = copy.Transform;
            to.LocalRotation = from.LocalRotation;
            to.LocalScale = from.LocalScale;
            to.Position = position;
            var body = copy.GetComponent<Rigidbody2D>();
            var templateBody = Template.GetComponent<Rigidbody2D>();
            if (body != null && templateBody != null)
            {
                body.Velocity = templateBody.Velocity;
                body.AngularVelocity = templateBody.AngularVelocity;
            }
            copy.RestartOnNextActivation();
            return copy;
        }
        var made = rt.Instantiate(Template, position);
        if (made.ActiveSelf) made.SetActive(false);
        if (made.GetComponent<IPooledCopy>() is { } pooled) pooled.Pooled = true;
        Copies.Add(made);
        return made;
    }

    /// <summary>Ends a copy's life: a pooled one is switched off for reuse, any other is destroyed (both at the end of the frame).</summary>
    public static void Remove(Runtime rt, GameObject go, bool pooled)
    {
        if (pooled) rt.SwitchOffAtEndOfFrame(go);
        else rt.Destroy(go);
    }
}
