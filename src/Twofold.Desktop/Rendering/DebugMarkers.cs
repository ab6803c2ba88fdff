using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Text;
using Twofold.Engine;
using Transform = Twofold.Engine.Transform;

namespace Twofold.Desktop.Rendering;

/// <summary>A scene without render components (before its look is authored): a marker and a name where its objects are.</summary>
internal static class DebugMarkers
{
    private static readonly List<Transform> Transforms = [];

    public static void Collect(GameRuntime runtime, SceneView view, SceneFrame frame, LabelAtlas atlas, ref RenderStats stats)
    {
        Transforms.Clear();
        runtime.FindObjectsOfType(Transforms);
        foreach (var t in Transforms)
        {
            var p = t.Position;
            if (!view.Frustum.Sees(p, 1.5f))
            {
                continue;
            }

            MeshPass.Queue(frame, Twofold.Engine.Rendering.PrimitiveMesh.Box, Space.Compose(new Vector3(0.4f), t.Rotation, p), new Twofold.Engine.Color(0.85f, 0.85f, 0.9f), Vector3.Distance(p, view.Eye), view.PixelRadius(p, 0.2f), ref stats);
            if (t.Parent is null || t.Parent.Parent is null)
            {
                var at = p + new Vector3(0, 0.6f, 0);
                frame.AddLabel(new LabelDraw(at, 0.45f, 1f, atlas.Request(LabelKey.ForText(t.GameObject.Name, Raylib_cs.Color.White)), view.Frustum.Depth(at)));
            }
        }
    }
}
