using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Tests.UiKit;

/// <summary>A world with an event system and one screen canvas, stepped by hand at 1/60 s.</summary>
sealed class KitFixture
{
    public const float Dt = 1 / 60f;
    public readonly World world = new(new ManualClock(Dt), contentRoot: null);
    public readonly EventSystem events;
    public readonly Canvas canvas;

    public KitFixture(float w = 1280, float h = 720)
    {
        world.Input.screenSize = new Vector2(w, h);
        events = EventSystem.Attach(world);
        var go = new GameObject(world, "Canvas");
        go.AddComponent<RectTransform>();
        canvas = go.AddComponent<Canvas>();
    }

    public Transform root => canvas.transform;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) { world.Input.BeginFrame(); world.Step(Dt); }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the number of frames it took, or -1 past <paramref name="limit"/>.</summary>
    public int FramesUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 1; i <= limit; i++)
        {
            Frames();
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>A tap (press frame, release frame) at a point in 1280x720 units from the top left.</summary>
    public void Tap(float x, float y)
    {
        var p = new Vector2(x, y) * (world.Input.screenSize.Y / 720f);
        world.Input.BeginFrame(); world.Input.SetPointer(0, p, true); world.Step(Dt);
        world.Input.BeginFrame(); world.Input.SetPointer(0, p, false); world.Step(Dt);
    }

    /// <summary>The widget a tap at a window pixel would reach.</summary>
    public GameObject? HitAt(Vector2 pixel) => events.Raycast(pixel).gameObject;
}

/// <summary>Stands in for a component that starts tweens.</summary>
sealed class TweenOwner : Component { }
