using System.Numerics;

namespace Nightward.Engine.Backends;

// Static meshes with baked light drawn in batches: one draw per room and cell instead of one per mesh.
public sealed partial class RaylibBackend
{
    private readonly Dictionary<MeshRenderer, StaticBatch> batchOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatch> batches = new();
    private readonly List<StaticBatch> seenBatches = new();
    // Renderers that left a batch (moved, recoloured, switched off): drawn one by one from then on, so a thing that
    // keeps changing does not rebuild its batch every frame.
    private readonly HashSet<MeshRenderer> loners = new(ReferenceEqualityComparer.Instance);
    private RenderRegistry? batchRegistry;
    private bool batchesWanted;
    private int batchFrame;

    /// <summary>Batches of static meshes on the GPU now.</summary>
    internal int StaticBatchCount => batches.Count;

    /// <summary>The batch a renderer is drawn in, or null.</summary>
    internal StaticBatch? BatchOf(MeshRenderer r) => batchOf.GetValueOrDefault(r);

    /// <summary>Whether a renderer would be drawn from its baked light as it stands now, and its colour then.</summary>
    private static bool Batchable(MeshRenderer r, out Vector4 color)
    {
        color = default;
        if (Trials.NoBakedLight || Trials.NoBatches || r.bakedLight is not { } baked || !r.isActiveAndEnabled)
            return false;
        var material = r.material;
        var shader = material?.shader;
        if (shader != null && shader.kind != ShaderKind.Lit || material?.texture is { } tex && tex)
            return false;
        var c = material?.color ?? Color.white;
        c.a *= material?.GetFloatOrDefault("_Alpha", 1f) ?? 1f;
        if (c.a <= 0f)
            return false;
        if (material != null && (material.renderQueue >= 3000 || material.renderQueue < 0 && (shader?.transparent == true || c.a < 0.999f)))
            return false;
        if (!baked.StillAt(r.transform.localToWorldMatrix))
            return false;
        color = ToVector(c);
        return true;
    }

    /// <summary>True when a visible renderer is drawn by its batch (the batch is listed for the frame).</summary>
    private bool TakeIntoBatch(MeshRenderer r)
    {
        if (KeepLastFrame || !Batchable(r, out _))
            return false;
        if (!batchOf.TryGetValue(r, out var batch))
        {
            if (!loners.Contains(r))
                batchesWanted = true;
            return false;
        }
        if (batch.seenFrame != batchFrame)
        {
            batch.seenFrame = batchFrame;
            seenBatches.Add(batch);
        }
        return true;
    }

    /// <summary>Adds the frame's seen batches to the solid items, rebuilding any whose members changed.</summary>
    private void GatherBatches(Vector3 cameraPos)
    {
        foreach (var batch in seenBatches)
        {
            if (!Whole(batch))
                Rebuild(batch);
            if (batch.Gpu.Length == 0)
                continue;
            opaque.Add(new RlDrawItem { Batch = batch, World = Matrix4x4.Identity, Color = Vector4.One });
            opaqueDepth.Add(Vector3.DistanceSquared(batch.Centre, cameraPos));
        }
        seenBatches.Clear();
        batchFrame++;
        if (batchesWanted && batchRegistry != null)
            BuildBatches(batchRegistry.Renderers);
    }

    private static bool Whole(StaticBatch batch)
    {
        for (int i = 0; i < batch.members.Count; i++)
        {
            var r = batch.members[i];
            if (!r || !Batchable(r, out var c) || !ReferenceEquals(r.bakedLight, batch.meshes[i]) || c != batch.colors[i])
                return false;
        }
        return true;
    }

    private void Rebuild(StaticBatch batch)
    {
        for (int i = batch.members.Count - 1; i >= 0; i--)
        {
            var r = batch.members[i];
            if (r && Batchable(r, out var c) && ReferenceEquals(r.bakedLight, batch.meshes[i]) && c == batch.colors[i])
                continue;
            batchOf.Remove(r);
            if (r)
                loners.Add(r);
            batch.members.RemoveAt(i);
            batch.meshes.RemoveAt(i);
            batch.colors.RemoveAt(i);
        }
        renderer!.UnloadBatch(batch);
        if (batch.members.Count > 0)
            renderer.UploadBatch(batch);
        else
            batches.Remove(batch);
    }

    /// <summary>Puts every batchable renderer not in a batch yet into new batches, one per room and cell.</summary>
    private void BuildBatches(IReadOnlyList<MeshRenderer> renderers)
    {
        batchesWanted = false;
        var groups = new Dictionary<object, Dictionary<(int, int), StaticBatch>>(ReferenceEqualityComparer.Instance);
        var noRoom = new object();
        var made = new List<StaticBatch>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r || batchOf.ContainsKey(r) || loners.Contains(r) || !Batchable(r, out var color))
                continue;
            var room = StaticBatch.RoomOf(r.transform);
            if (!groups.TryGetValue(room ?? noRoom, out var cells))
                groups[room ?? noRoom] = cells = new();
            var cell = StaticBatch.CellOf(r.bakedLight!.bakedWorld);
            if (!cells.TryGetValue(cell, out var batch))
            {
                cells[cell] = batch = new StaticBatch(room);
                made.Add(batch);
            }
            batch.members.Add(r);
            batch.meshes.Add(r.bakedLight);
            batch.colors.Add(color);
            batchOf[r] = batch;
        }
        foreach (var batch in made)
        {
            renderer!.UploadBatch(batch);
            batches.Add(batch);
        }
    }

    /// <summary>Rebuilds batches whose members changed unseen and frees those left empty (their scene unloaded).</summary>
    private void SweepBatches()
    {
        if (Trials.NoBakedLight || Trials.NoBatches)
            return;
        for (int i = batches.Count - 1; i >= 0; i--)
        {
            if (!Whole(batches[i]))
                Rebuild(batches[i]);
        }
        loners.RemoveWhere(r => !r);
    }

    private void DropBatches()
    {
        foreach (var batch in batches)
            renderer?.UnloadBatch(batch);
        batches.Clear();
        batchOf.Clear();
        loners.Clear();
    }
}
