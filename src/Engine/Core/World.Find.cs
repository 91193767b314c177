namespace Trials.Engine.Core;

public sealed partial class World
{
    /// <summary>The first component of type T in the loaded scenes, in creation order; hidden objects only when asked.</summary>
    public T? FindObjectOfType<T>(bool includeHidden = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.Exists || (!includeHidden && !o.ActiveInScene))
            {
                continue;
            }
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeHidden = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.Exists && (includeHidden || o.ActiveInScene))
            {
                o.GetComponents(results);
            }
        }
    }

    public List<T> FindObjectsOfType<T>(bool includeHidden = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeHidden);
        return list;
    }

    /// <summary>The first shown object with the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (o.Exists && o.ActiveInScene && o.Tag == tag)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Every shown object with the tag, in creation order.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        foreach (var o in _objects)
        {
            if (o.Exists && o.ActiveInScene && o.Tag == tag)
            {
                results.Add(o);
            }
        }
    }

    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindObjectsWithTag(tag, list);
        return list;
    }

    /// <summary>
    /// A shown object by name, or by a path from a root ("Canvas/PanelWin"); hidden objects only when asked.
    /// </summary>
    public SceneObject? Find(string nameOrPath, bool includeHidden = false)
    {
        var slash = nameOrPath.IndexOf('/');
        foreach (var o in _objects)
        {
            if (!o.Exists || (!includeHidden && !o.ActiveInScene))
            {
                continue;
            }
            if (slash < 0)
            {
                if (o.Name == nameOrPath)
                {
                    return o;
                }
            }
            else if (o.Transform.Parent == null && o.Name == nameOrPath[..slash])
            {
                var t = o.Transform.Find(nameOrPath[(slash + 1)..]);
                if (t != null && (includeHidden || t.Object.ActiveInScene))
                {
                    return t.Object;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Every existing object, shown or not, in creation order: a snapshot taken at the call, so
    /// objects may be created or destroyed while looping over it.
    /// </summary>
    public IReadOnlyList<SceneObject> AllObjects()
    {
        var all = new List<SceneObject>(_objects.Count);
        foreach (var o in _objects)
        {
            if (o.Exists)
            {
                all.Add(o);
            }
        }
        return all;
    }
}
