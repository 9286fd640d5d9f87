using System.Numerics;

namespace PowerRace.Platform;

public sealed partial class World
{
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<(GameObject Target, double Due)> _timedDestroys = [];

    /// <summary>Destroys <paramref name="obj"/> and its children at the end of this frame, or <paramref name="delay"/> seconds of game time later.</summary>
    public void Destroy(GameObject? obj, float delay = 0f)
    {
        if (!obj.IsAlive())
        {
            return;
        }

        if (delay > 0f)
        {
            _timedDestroys.Add((obj, Time.PreciseTime + delay));
            return;
        }

        if (!obj._destroyRequested)
        {
            obj._destroyRequested = true;
            _destroyQueue.Add(obj);
        }
    }

    /// <summary>Removes one component from its object at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component._destroyed || component is Transform)
        {
            return;
        }

        _componentDestroyQueue.Add(component);
    }

    /// <summary>
    /// A deep copy of <paramref name="template"/>: its hierarchy, components and their field values, with
    /// references into the template pointing at the copies. The copy is a root at the template's own world
    /// position and rotation; its components wake once the copy is complete.
    /// </summary>
    public GameObject Instantiate(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        using (BeginBuild())
        {
            return ObjectCloner.Clone(this, template);
        }
    }

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        using (BeginBuild())
        {
            var copy = ObjectCloner.Clone(this, template);
            if (parent is not null)
            {
                copy.Transform.SetParent(parent, worldPositionStays: false);
            }

            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            return copy;
        }
    }

    public GameObject Instantiate(GameObject template, Transform parent, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parent);
        using (BeginBuild())
        {
            var copy = ObjectCloner.Clone(this, template);
            if (worldPositionStays)
            {
                copy.Transform.SetParent(parent, worldPositionStays: true);
            }
            else
            {
                var local = template.Transform;
                copy.Transform.SetParent(parent, worldPositionStays: false);
                copy.Transform.LocalPosition = local.LocalPosition;
                copy.Transform.LocalRotation = local.LocalRotation;
            }

            return copy;
        }
    }

    /// <summary>End of frame: due timed destroys join the queue, then everything queued goes.</summary>
    private void ApplyDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            var now = Time.PreciseTime + 1e-5;
            for (var i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _timedDestroys[i];
                if (due <= now)
                {
                    _timedDestroys.RemoveAt(i);
                    Destroy(target);
                }
            }
        }

        if (_componentDestroyQueue.Count > 0)
        {
            foreach (var c in _componentDestroyQueue)
            {
                DestroyComponentNow(c);
            }

            _componentDestroyQueue.Clear();
        }

        if (_destroyQueue.Count == 0)
        {
            return;
        }

        // Destroying may queue more (OnDestroy handlers); keep going until the queue is empty.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
        Compact();
    }

    /// <summary>Destroys at once; the scene loader uses this for the old scene.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go._destroyed)
        {
            return;
        }

        // OnDisable for the whole subtree first, as deactivation would, then OnDestroy.
        if (go._activeSelf)
        {
            go._activeSelf = false;
            RefreshActivity(go);
        }

        MarkDestroyed(go);
        go.Transform.DetachFromParentOnDestroy();
    }

    private void MarkDestroyed(GameObject go)
    {
        go._destroyed = true;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            Routines.StopAll(c);
            if (c._awoken && !c._destroyed)
            {
                Guard(c, static x => x.OnDestroy());
            }

            c._destroyed = true;
            RefreshDispatch(c);
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].GameObject);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c._destroyed)
        {
            return;
        }

        Routines.StopAll(c);
        if (c._enabledAndActive)
        {
            c._enabledAndActive = false;
            Guard(c, static x => x.OnDisable());
        }

        if (c._awoken)
        {
            Guard(c, static x => x.OnDestroy());
        }

        c._destroyed = true;
        c.GameObject.Components.Remove(c);
        RefreshDispatch(c);
        if (c is UI.Canvas canvas)
        {
            _canvases.Remove(canvas);
        }

        RemoveDrawable(c);
    }

    /// <summary>Destroys every object that does not survive scene loads.</summary>
    internal void DestroySceneObjects()
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go._destroyed && go.Transform.Parent is null && !go._persistent)
            {
                DestroyNow(go);
            }
        }

        _timedDestroys.RemoveAll(static t => t.Target._destroyed);
        Compact();
    }

    private void Compact()
    {
        _objects.RemoveAll(static o => o._destroyed);
        _canvases.RemoveAll(static c => c._destroyed);
        _drawables.RemoveAll(static c => c._destroyed);
    }

    /// <summary>
    /// Ends the world: frees its physics world and deletes its data folder when the world made that folder
    /// itself (no <see cref="WorldOptions.DataFolder"/> given); a folder it was given is never touched.
    /// Objects get no further callbacks. Disposing twice does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Physics.Dispose();
        if (!_ownsDataFolder)
        {
            return;
        }

        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing; the run goes on.
            Debug.LogWarning($"Could not delete the temporary data folder '{DataFolder}': {e.Message}");
        }
    }
}
