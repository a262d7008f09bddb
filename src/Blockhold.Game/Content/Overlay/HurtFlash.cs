using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Players;

namespace Blockhold.Game.Content.Overlay;

/// <summary>
/// A red glow at the edges of the view each time the player is hurt: every edge glows a little and the side the
/// blow came from (left, right, ahead at the top, behind at the bottom) glows hardest, then it fades. It fades on
/// real time, so it does not hang on the screen when a death stops the game.
/// </summary>
public sealed class HurtFlash : Component
{
    public const string ObjectName = "HurtFlash";

    /// <summary>Seconds from a blow to the glow gone.</summary>
    public float fadeSeconds = 0.75f;

    /// <summary>Opacity of the brightest edge at the moment of a blow.</summary>
    public float peakAlpha = 0.8f;

    /// <summary>Share of the glow every edge gets, whatever the side of the blow.</summary>
    public float everyEdge = 0.3f;

    public Color glow = new(0.85f, 0.05f, 0.04f);

    public PlayerHealth? health;

    /// <summary>Whose facing says which side a blow came from: the view camera's object.</summary>
    public Transform? view;

    public UiImage? left;
    public UiImage? right;
    public UiImage? top;
    public UiImage? bottom;

    private PlayerHealth? subscribed;
    private float wLeft, wRight, wTop, wBottom;
    private float remaining;

    /// <summary>The strength of each edge now, 0 to 1 (left, right, top, bottom).</summary>
    public (float Left, float Right, float Top, float Bottom) Strength
    {
        get
        {
            float k = fadeSeconds > 0 ? remaining / fadeSeconds : 0;
            return (wLeft * k, wRight * k, wTop * k, wBottom * k);
        }
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable()
    {
        if (subscribed is not null) subscribed.Hurt -= OnHurt;
        subscribed = null;
    }

    protected override void OnCreate()
    {
        subscribed = null;
        remaining = 0;
    }

    /// <summary>Listens to <see cref="health"/> (again, after it was set while the flash was already on).</summary>
    public void Listen()
    {
        if (ReferenceEquals(subscribed, health) || !IsActiveAndEnabled) return;
        if (subscribed is not null) subscribed.Hurt -= OnHurt;
        subscribed = health;
        if (health is not null) health.Hurt += OnHurt;
    }

    private void OnHurt(float damage, Vector3? from)
    {
        float x = 0, z = 0;
        if (from is { } source && view is not null)
        {
            var d = source - view.Position;
            x = Vector3.Dot(d, Level(view.Right));
            z = Vector3.Dot(d, Level(view.Forward));
            float length = MathF.Sqrt(x * x + z * z);
            if (length > 1e-4f)
            {
                x /= length;
                z /= length;
            }
            else
            {
                x = z = 0;
            }
        }
        float rest = 1f - everyEdge;
        wLeft = everyEdge + rest * MathF.Max(0, -x);
        wRight = everyEdge + rest * MathF.Max(0, x);
        wTop = everyEdge + rest * MathF.Max(0, z);
        wBottom = everyEdge + rest * MathF.Max(0, -z);
        remaining = fadeSeconds;
        Show();
    }

    protected override void OnLateFrameStep()
    {
        if (remaining <= 0) return;
        remaining = MathF.Max(0, remaining - Time.UnscaledDeltaTime);
        Show();
    }

    private void Show()
    {
        var (l, r, t, b) = Strength;
        Set(left, l);
        Set(right, r);
        Set(top, t);
        Set(bottom, b);
    }

    private void Set(UiImage? edge, float strength)
    {
        if (edge is null) return;
        // squared, so the glow leaves quickly and lingers faintly
        edge.Color = glow.WithAlpha(peakAlpha * strength * strength);
    }

    private static Vector3 Level(Vector3 v)
    {
        var l = new Vector3(v.X, 0, v.Z);
        return l.LengthSquared() > 1e-8f ? Vector3.Normalize(l) : Vector3.Zero;
    }

    /// <summary>Puts the flash on <paramref name="canvas"/> under every panel, listening to <paramref name="health"/>.</summary>
    public static HurtFlash Build(Transform canvas, PlayerHealth health, Transform view)
    {
        var holder = UiFactory.CreateRect(canvas, ObjectName);
        holder.Stretch();
        holder.Transform.SetAsFirstSibling();
        var flash = holder.SceneObject.AddComponent<HurtFlash>();
        flash.health = health;
        flash.view = view;
        const float across = 0.22f;
        flash.left = Edge(holder.Transform, "Left", new Vector2(0, 0), new Vector2(across, 1), Gradient(true, false));
        flash.right = Edge(holder.Transform, "Right", new Vector2(1 - across, 0), new Vector2(1, 1), Gradient(true, true));
        flash.top = Edge(holder.Transform, "Top", new Vector2(0, 1 - across), new Vector2(1, 1), Gradient(false, false));
        flash.bottom = Edge(holder.Transform, "Bottom", new Vector2(0, 0), new Vector2(1, across), Gradient(false, true));
        flash.Listen();
        return flash;
    }

    private static UiImage Edge(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Texture gradient)
    {
        var image = UiFactory.CreateImage(parent, name, new Color(0, 0, 0, 0), new Sprite(gradient, RectF.Unit));
        image.RaycastTarget = false;
        var rt = image.RectTransform;
        rt.SetAnchors(anchorMin, anchorMax);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return image;
    }

    // white, opaque at the screen's edge and clear toward the middle; rows run from the top of the picture
    private static Texture Gradient(bool across, bool fromFar)
    {
        const int n = 48;
        var texture = across ? new Texture("HurtEdge", n, 1) : new Texture("HurtEdge", 1, n);
        for (int i = 0; i < n; i++)
        {
            float t = i / (n - 1f);
            float fromEdge = fromFar ? 1 - t : t;
            float a = (1 - fromEdge) * (1 - fromEdge);
            var c = new Color(1, 1, 1, a);
            if (across) texture.SetPixel(i, 0, c);
            else texture.SetPixel(0, i, c);
        }
        return texture;
    }
}
