using GameMesh = HeavyHaul.Platform.Mesh;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// Game meshes on the graphics card, one upload per mesh instance and version. A mesh nobody drew for a
/// while is unloaded (a later draw uploads it again), so meshes of unloaded scenes do not pile up.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public GpuMesh? gpu;
        public int version;
        public int lastUsed;
    }

    private readonly Dictionary<GameMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;
    public int EvictAfterFrames = 1800;
    public int Uploads { get; private set; }

    public int Count => _entries.Count;

    public GpuMesh? Get(GameMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { version = mesh.version - 1 };
            _entries[mesh] = e;
        }
        e.lastUsed = _frame;
        if (e.version != mesh.version)
        {
            e.gpu?.Dispose();
            e.gpu = GpuMesh.FromGame(mesh);
            e.version = mesh.version;
            Uploads++;
        }
        return e.gpu;
    }

    /// <summary>Called once per drawn frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        List<GameMesh>? stale = null;
        foreach (var (m, e) in _entries)
            if (_frame - e.lastUsed > EvictAfterFrames) (stale ??= new()).Add(m);
        if (stale is null) return;
        foreach (var m in stale)
        {
            _entries[m].gpu?.Dispose();
            _entries.Remove(m);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.gpu?.Dispose();
        _entries.Clear();
    }
}
