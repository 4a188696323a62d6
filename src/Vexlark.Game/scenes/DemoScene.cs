/*
 * Builds a self-running stress scene from code: camera, then balls, then a canvas with a counter
 * label and a button. Each ball gets a Bouncer, which turns it back at the field's edges in
 * FixedUpdate and reports trigger contacts. The Bouncers share one ContactCounter on the label:
 * they raise its Contacts, and its Update shows how far that total moved since the frame before.
 */
using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.Scenes;

/// <summary>
/// A scene that exercises every engine service at once: 300 sprites with bodies and triggers bouncing
/// in the field, a text label counting contacts, a UI panel with a button. Benchmarks and the window
/// smoke test use it.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const int BodyCount = 300;

    public static void Register(Runtime rt) => rt.RegisterScene(Name, Build);

    public static void Build(Runtime rt)
    {
        var camObj = rt.CreateObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.Hdr = true;

        // One white sprite serves all the balls, since the renderer's Color tints it. Its 32
        // pixels at 32 per unit make it one unit wide, which the scale below brings to 0.35 units.
        var sprite = DemoSprite();
        var field = rt.CreateObject("Field");
        for (int i = 0; i < BodyCount; i++)
        {
            var go = rt.CreateObject("Ball" + i, field);
            go.Tag = i % 2 == 0 ? Tags.Enemy : Tags.Shot;
            go.Transform.LocalPosition = new Vector2(rt.Random.Range(-2.5f, 2.5f), rt.Random.Range(-4.5f, 4.5f));
            go.Transform.LocalScale = new Vector2(0.35f, 0.35f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i % 3;
            r.Color = (i % 3) switch { 0 => Color.FromRgb(0x39FF88), 1 => Color.FromRgb(0x3AC8FF), _ => Color.FromRgb(0xFF3A6E) };
            var body = go.AddComponent<Rigidbody2D>();
            body.GravityScale = 0;
            body.Velocity = new Vector2(rt.Random.Range(-2f, 2f), rt.Random.Range(-2f, 2f));
            go.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
            go.AddComponent<Bouncer>();
        }

        var canvasObj = rt.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var panel = rt.CreateObject("Panel", canvasObj);
        panel.Transform.LocalPosition = new Vector2(0, 700);
        panel.Transform.Size = new Vector2(900, 300);
        panel.AddComponent<UIImage>().Color = new Color(0.05f, 0.03f, 0.15f, 0.8f);
        var label = rt.CreateObject("ContactsText", panel);
        label.Transform.Size = new Vector2(860, 120);
        label.Transform.LocalPosition = new Vector2(0, 50);
        var text = label.AddComponent<UIText>();
        text.FontSize = 80;
        text.Color = Color.FromRgb(0x3AC8FF);
        var button = rt.CreateObject("DemoButton", panel);
        button.Transform.LocalPosition = new Vector2(0, -80);
        button.Transform.Size = new Vector2(400, 100);
        button.AddComponent<UIImage>().Color = Color.FromRgb(0xFF3AD2);
        var b = button.AddComponent<Button>();
        var counter = label.AddComponent<ContactCounter>();
        b.OnClick.Add(() => counter.Clicks++);
    }

    private static Sprite DemoSprite()
    {
        var tex = new Texture("demo_ball", 32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float dx = x - 15.5f, dy = y - 15.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Distance to the centre becomes a soft edge one pixel wide: solid up to 15 pixels
                // out, clear from 16. Pixel (0, 15) lies about 15.51 from the centre at (15.5,
                // 15.5), so its alpha is 0.49; the corner (0, 0) lies 21.9 away and clamps to 0.
                float a = Math.Clamp(16f - d, 0f, 1f);
                tex.Pixels[y * 32 + x] = Texture.Pack(new Color(1, 1, 1, a));
            }
        return new Sprite(tex, pixelsPerUnit: 32);
    }

    /// <summary>Keeps a body inside the field by turning it back at the edges.</summary>
    public sealed class Bouncer : Component
    {
        private Rigidbody2D _body = null!;
        private ContactCounter? _counter;
        public override void Awake() => _body = GetComponent<Rigidbody2D>()!;
        /// <summary>
        /// The search waits for Start because Build creates the counter after the balls. If it
        /// finds none, OnTriggerEnter counts nothing.
        /// </summary>
        public override void Start() => _counter = Runtime.FindObjectOfType<ContactCounter>();
        public override void FixedUpdate()
        {
            var p = Transform.Position;
            // A turn needs a position past the edge and a velocity still heading outward. With the
            // position alone, a ball at x = 2.75 that needs several steps to get back would flip
            // on each one and stick at the edge.
            if ((p.X < -2.7f && _body.Velocity.X < 0) || (p.X > 2.7f && _body.Velocity.X > 0)) _body.Velocity.X = -_body.Velocity.X;
            if ((p.Y < -4.8f && _body.Velocity.Y < 0) || (p.Y > 4.8f && _body.Velocity.Y > 0)) _body.Velocity.Y = -_body.Velocity.Y;
        }
        public override void OnTriggerEnter(Collider2D other)
        {
            if (_counter != null) _counter.Contacts++;
        }
    }

    /// <summary>Shows the contact count without allocating a string per frame.</summary>
    private sealed class ContactCounter : Component
    {
        public int Contacts;
        public int Clicks;
        private UIText _text = null!;
        public override void Awake() => _text = GetComponent<UIText>()!;
        private int _shown;
        // Contacts of the last frame: a bounded number, so the label never needs a new string in steady play.
        public override void Update()
        {
            // Total now minus the total at the last Update: with Contacts at 130 and _shown at 118
            // the label reads 12. _shown must be updated after this, or the difference would
            // always be 0.
            _text.SetNumber(Contacts - _shown);
            _shown = Contacts;
        }
    }
}
