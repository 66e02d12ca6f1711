using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// Merges the still geometry of a level into a few big meshes, one per material, layer and square cell of
/// the ground (so the parts out of view are still culled and cameras still pick layers): draw calls drop from one per prop to a
/// handful per material. The originals stay in the scene (colliders, triggers, game code) but are no
/// longer drawn; switching an original off afterwards does not hide its merged copy.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Most vertices in one merged mesh (the host splits bigger meshes anyway; this keeps culling useful).</summary>
    public const int MaxVerticesPerBatch = 60000;
    /// <summary>
    /// A merged mesh whose pieces have plainer stand-ins (<see cref="Mesh.lowDetail"/>) gets a merged stand-in too,
    /// drawn once the camera is this far from all of its cell.
    /// </summary>
    public const float LowDetailDistance = 120f;

    /// <summary>
    /// Merges every enabled, static (<see cref="Renderer.isStatic"/>, or all with <paramref name="includeNonStatic"/>) mesh renderer under
    /// <paramref name="root"/>. The merged renderers are new children of the root named "Combined Mesh (material)". Returns them.
    /// </summary>
    public static List<MeshRenderer> Combine(GameObject root, float cellSize = 120f, bool includeNonStatic = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        var groups = new Dictionary<(Material mat, int layer, int cx, int cz), List<CombineInstance>>();
        var order = new List<(Material mat, int layer, int cx, int cz)>();
        var toRoot = root.transform.worldToLocalMatrix;
        var batched = new List<MeshRenderer>();
        // Objects of a scene being built are not active yet: judge by their own flags up to the root.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!r.enabled || r.isBatched || r.isCombinedBatch || !(r.isStatic || includeNonStatic) || !ActiveUpTo(r.gameObject, root)) continue;
            var mesh = r.mesh;
            if (mesh is null || mesh.vertexCount == 0 || r.sharedMaterials.Length == 0) continue;
            if (mesh.Validate() is { } problem) { Log.Warning($"Static batching skipped \"{r.name}\": {problem}"); continue; }
            var m = r.transform.localToWorldMatrix * toRoot;
            var c = r.bounds.center;
            int cx = (int)MathF.Floor(c.X / cellSize), cz = (int)MathF.Floor(c.Z / cellSize);
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                if (mesh.GetTriangles(s).Length == 0) continue;
                var mat = r.MaterialFor(s);
                if (mat is null) continue;
                var key = (mat, r.gameObject.layer, cx, cz);
                if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new(); order.Add(key); }
                list.Add(new CombineInstance(mesh, m, s));
            }
            batched.Add(r);
        }

        var made = new List<MeshRenderer>();
        foreach (var key in order)
        {
            // Split a group that would be too big for one mesh.
            var items = groups[key];
            var chunk = new List<CombineInstance>();
            int verts = 0;
            void Flush()
            {
                if (chunk.Count == 0) return;
                var mesh = MeshBuilder.Combine(chunk);
                mesh.name = $"Combined Mesh ({key.mat.name})";
                var go = new GameObject(mesh.name, root.transform);
                go.layer = key.layer;
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                var mr = go.AddComponent<MeshRenderer>();
                mr.sharedMaterial = key.mat;
                mr.isStatic = true;
                mr.isCombinedBatch = true;
                if (chunk.Exists(c => c.mesh.lowDetail is not null))
                {
                    var low = new List<CombineInstance>(chunk.Count);
                    foreach (var c in chunk) low.Add(new CombineInstance(c.mesh.lowDetail is { } l && l.subMeshCount == c.mesh.subMeshCount ? l : c.mesh, c.transform, c.subMeshIndex));
                    mr.lowDetailMesh = MeshBuilder.Combine(low);
                    mr.lowDetailMesh.name = mesh.name + " (far)";
                    mr.lowDetailDistance = LowDetailDistance;
                }
                made.Add(mr);
                chunk = new List<CombineInstance>();
                verts = 0;
            }
            foreach (var it in items)
            {
                int n = Math.Max(it.mesh.vertexCount, it.mesh.lowDetail?.vertexCount ?? 0);
                if (verts + n > MaxVerticesPerBatch) Flush();
                chunk.Add(it);
                verts += n;
            }
            Flush();
        }
        foreach (var r in batched) r.isBatched = true;
        if (batched.Count > 0) Log.Info($"Static batching under \"{root.name}\": {batched.Count} renderers into {made.Count} meshes");
        return made;
    }

    static bool ActiveUpTo(GameObject go, GameObject root)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (!t.gameObject.activeSelf) return false;
            if (ReferenceEquals(t.gameObject, root)) return true;
        }
        return true;
    }
}
