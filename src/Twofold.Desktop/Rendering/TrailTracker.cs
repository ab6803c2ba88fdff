using System.Numerics;
using Raylib_cs;
using Twofold.Engine.Rendering;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Keeps the recent path of every trail renderer (the engine's trail is data only) and draws it as a ribbon
/// that faces the camera, narrowing and fading towards the tail. Histories are pooled.
/// </summary>
internal sealed class TrailTracker
{
    private const int Capacity = 48;
    private const float MinStep = 0.12f;

    // Histories for the trails that draw at once (moving balls); more are made when a frame needs them.
    private const int Kept = 32;
    private readonly Dictionary<TrailRenderer, History> histories = new(Kept, ReferenceEqualityComparer.Instance);
    private readonly Stack<History> pool = new(Kept);
    private readonly List<TrailRenderer> gone = new(Kept);
    private int frame;

    public TrailTracker()
    {
        for (var i = 0; i < Kept; i++)
        {
            pool.Push(new History());
        }
    }

    public int Count => histories.Count;

    /// <summary>Records this frame's head position of a trail (game time <paramref name="now"/>).</summary>
    public void Track(TrailRenderer trail, Vector3 head, double now)
    {
        var known = histories.TryGetValue(trail, out var history);
        if (!trail.Emitting && (!known || history!.Count == 0))
        {
            // Left untracked, so its history goes back to the pool: thrown balls pile up, each with its trail,
            // and only the few that move draw one.
            return;
        }

        if (!known)
        {
            history = pool.Count > 0 ? pool.Pop() : new History();
            history.Reset();
            histories[trail] = history;
        }

        history!.SeenFrame = frame;
        history.Head = head;
        history.Lifetime = MathF.Max(trail.Lifetime, 0.01f);
        history.Width = trail.Width;
        history.Color = trail.Color;
        history.Drop(now);
        if (trail.Emitting && (history.Count == 0 || Vector3.DistanceSquared(history.Newest, head) > MinStep * MinStep))
        {
            history.Push(head, now);
        }
    }

    /// <summary>Forgets trails not tracked this frame (destroyed or hidden), then starts the next frame.</summary>
    public void EndFrame()
    {
        gone.Clear();
        foreach (var (trail, history) in histories)
        {
            if (history.SeenFrame != frame)
            {
                gone.Add(trail);
            }
        }

        foreach (var trail in gone)
        {
            pool.Push(histories[trail]);
            histories.Remove(trail);
        }

        frame++;
    }

    /// <summary>Adds every ribbon's triangles, in drawing space, to the frame.</summary>
    public void Fill(Vector3 eyeGame, double now, SceneFrame frame)
    {
        foreach (var (_, history) in histories)
        {
            history.Fill(eyeGame, now, frame);
        }
    }

    /// <summary>
    /// Draws one invisible point-sized triangle as trails are drawn. A native call allocates on its first use
    /// (40 bytes each, however it was prepared), so the race's first trail allocated in play; done once at start.
    /// </summary>
    public static void DrawNothingOnce()
    {
        var clear = new Color(0, 0, 0, 0);
        ReadOnlySpan<TrailVertex> nothing = [new(Vector3.Zero, clear), new(Vector3.Zero, clear), new(Vector3.Zero, clear)];
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Draw(nothing);
        Raylib.EndBlendMode();
    }

    /// <summary>Draws a frame's ribbons; call inside 3D mode with depth writes off.</summary>
    public static void Draw(ReadOnlySpan<TrailVertex> vertices)
    {
        if (vertices.IsEmpty)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        foreach (ref readonly var v in vertices)
        {
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }

        Rlgl.End();
        Rlgl.EnableBackfaceCulling();
    }

    private sealed class History
    {
        private readonly Vector3[] points = new Vector3[Capacity];
        private readonly double[] times = new double[Capacity];
        private int start;

        public int Count { get; private set; }

        public int SeenFrame;
        public Vector3 Head;
        public float Lifetime;
        public float Width;
        public Twofold.Engine.Color Color;

        public Vector3 Newest => points[(start + Count - 1) % Capacity];

        public void Reset()
        {
            start = 0;
            Count = 0;
        }

        public void Push(Vector3 p, double t)
        {
            if (Count == Capacity)
            {
                start = (start + 1) % Capacity;
                Count--;
            }

            points[(start + Count) % Capacity] = p;
            times[(start + Count) % Capacity] = t;
            Count++;
        }

        public void Drop(double now)
        {
            while (Count > 0 && now - times[start] > Lifetime)
            {
                start = (start + 1) % Capacity;
                Count--;
            }
        }

        public void Fill(Vector3 eye, double now, SceneFrame frame)
        {
            if (Count == 0)
            {
                return;
            }

            // Walk from the head (current position) back through the recorded points.
            var previous = Head;
            var previousAge = 0f;
            for (var i = Count - 1; i >= 0; i--)
            {
                var index = (start + i) % Capacity;
                var point = points[index];
                var age = (float)(now - times[index]) / Lifetime;
                if (Vector3.DistanceSquared(point, previous) < 1e-6f)
                {
                    continue;
                }

                Segment(previous, previousAge, point, Math.Clamp(age, 0f, 1f), eye, frame);
                previous = point;
                previousAge = Math.Clamp(age, 0f, 1f);
            }
        }

        private void Segment(Vector3 a, float ageA, Vector3 b, float ageB, Vector3 eye, SceneFrame frame)
        {
            var along = b - a;
            var side = Vector3.Cross(along, eye - a);
            if (side.LengthSquared() < 1e-10f)
            {
                return;
            }

            side = Vector3.Normalize(side);
            var wa = side * (Width * 0.5f * (1f - ageA));
            var wb = side * (Width * 0.5f * (1f - ageB));
            var a0 = Space.ToDraw(a - wa);
            var a1 = Space.ToDraw(a + wa);
            var b0 = Space.ToDraw(b - wb);
            var b1 = Space.ToDraw(b + wb);
            var ca = Tint(1f - ageA);
            var cb = Tint(1f - ageB);
            frame.AddTrailVertex(a0, ca);
            frame.AddTrailVertex(b0, cb);
            frame.AddTrailVertex(a1, ca);
            frame.AddTrailVertex(a1, ca);
            frame.AddTrailVertex(b0, cb);
            frame.AddTrailVertex(b1, cb);
        }

        private Raylib_cs.Color Tint(float strength) => new(
            (byte)(Math.Clamp(Color.R, 0f, 1f) * 255),
            (byte)(Math.Clamp(Color.G, 0f, 1f) * 255),
            (byte)(Math.Clamp(Color.B, 0f, 1f) * 255),
            (byte)(Math.Clamp(Color.A * strength * 0.85f, 0f, 1f) * 255));
    }
}
