using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Rendering;

public sealed partial class RenderSystem
{
    private readonly List<Renderer> _renderers = new(256);
    private readonly List<Renderer> _rendererAdds = new(64);
    private readonly List<SceneObject> _walk = new(64);
    // Sort keys and their renderers side by side: sorting a primitive key array needs no comparer object.
    private ulong[] _sortKeys = new ulong[256];
    private Renderer[] _sorted = new Renderer[256];
    private int _sortedCount;
    private bool _rendererRemovals;

    /// <summary>Renderers registered at the start of the last frame drawn.</summary>
    public int RendererCount => _renderers.Count;

    // Registration is queued and applied when the next frame starts drawing, so the set never changes while
    // the cameras walk it.
    internal void AddRenderer(Renderer renderer)
    {
        renderer.RegistryWanted = true;
        if (!renderer.RegistryListed)
            _rendererAdds.Add(renderer);
    }

    internal void RemoveRenderer(Renderer renderer)
    {
        renderer.RegistryWanted = false;
        if (renderer.RegistryListed)
            _rendererRemovals = true;
    }

    private void FlushRenderers()
    {
        if (_rendererRemovals)
        {
            var kept = 0;
            for (var i = 0; i < _renderers.Count; i++)
            {
                var r = _renderers[i];
                if (r.RegistryWanted)
                    _renderers[kept++] = r;
                else
                    r.RegistryListed = false;
            }
            _renderers.RemoveRange(kept, _renderers.Count - kept);
            _rendererRemovals = false;
        }
        for (var i = 0; i < _rendererAdds.Count; i++)
        {
            var r = _rendererAdds[i];
            if (r.RegistryWanted && !r.RegistryListed)
            {
                r.RegistryListed = true;
                _renderers.Add(r);
            }
        }
        _rendererAdds.Clear();
    }

    /// <summary>
    /// Fills the sort buffer with the registered renderers in hierarchy order (a depth-first walk of the active
    /// objects), then sorts it by sorting order; the walk's rank breaks ties, so equal orders keep hierarchy order.
    /// </summary>
    private void CollectRenderers()
    {
        _sortedCount = 0;
        if (_renderers.Count == 0)
            return;
        if (_sorted.Length < _renderers.Count)
        {
            var size = Math.Max(_renderers.Count, _sorted.Length * 2);
            _sorted = new Renderer[size];
            _sortKeys = new ulong[size];
        }

        var roots = engine.Roots;
        _walk.Clear();
        for (var i = roots.Count - 1; i >= 0; i--)
            _walk.Add(roots[i]);
        var rank = 0u;
        while (_walk.Count > 0)
        {
            var obj = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            if (!obj.ActiveInHierarchy)
                continue;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Renderer { RegistryListed: true, RegistryWanted: true } r)
                {
                    _sortKeys[_sortedCount] = SortKey(r.SortingOrder, rank++);
                    _sorted[_sortedCount++] = r;
                }
            }
            var children = obj.Children;
            for (var i = children.Count - 1; i >= 0; i--)
                _walk.Add(children[i]);
        }
        Array.Sort(_sortKeys, _sorted, 0, _sortedCount);
    }

    private void DrawRenderers(LayerMask mask, DrawList draw)
    {
        for (var i = 0; i < _sortedCount; i++)
        {
            var r = _sorted[i];
            // A renderer switched off by an earlier camera's effect is skipped from then on.
            if (!r.RegistryWanted || !mask.Contains(r.Object.Layer))
                continue;
            var mark = draw.Count;
            try
            {
                r.DrawInto(draw);
            }
            catch (Exception ex)
            {
                draw.Truncate(mark);
                engine.ReportCallbackFailure(r, "Draw", ex);
            }
        }
    }

    /// <summary>Drops the sort buffer's references once the frame is drawn.</summary>
    private void ReleaseSorted()
    {
        Array.Clear(_sorted, 0, _sortedCount);
        _sortedCount = 0;
    }

    // Sorting order in the high half (shifted so negative orders come first), hierarchy rank in the low half:
    // every key is distinct, so the unstable sort still keeps equal orders in hierarchy order.
    private static ulong SortKey(int sortingOrder, uint rank) => ((ulong)(uint)(sortingOrder ^ int.MinValue) << 32) | rank;
}
