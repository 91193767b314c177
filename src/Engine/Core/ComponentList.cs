using System.Collections;

namespace Trials.Engine.Core;

/// <summary>
/// The components of an object, read-only. A struct with its own enumerator, so a foreach over an
/// object's components allocates nothing, as it happens every frame in physics and UI.
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    private readonly List<Component> _list;

    internal ComponentList(List<Component> list)
    {
        _list = list;
    }

    public int Count => _list.Count;

    public Component this[int index] => _list[index];

    public List<Component>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
