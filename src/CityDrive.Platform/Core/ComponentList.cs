using System.Collections;

namespace CityDrive.Platform.Core;

/// <summary>
/// An object's components in add order, read through the object: one attached or removed after the
/// list was taken shows in it. Held by value, so reading an object's components makes nothing (the
/// physics and interface walks read them every frame, and a city's objects keep theirs in fields,
/// with no array to hand out).
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    private readonly SceneObject owner;

    internal ComponentList(SceneObject owner) => this.owner = owner;

    public int Count => owner.ComponentCount;

    public Component this[int index]
    {
        get
        {
            if ((uint)index >= (uint)owner.ComponentCount) throw new ArgumentOutOfRangeException(nameof(index));
            return owner.ComponentAt(index);
        }
    }

    public Enumerator GetEnumerator() => new(owner);

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the components as they stand at each step.</summary>
    public struct Enumerator : IEnumerator<Component>
    {
        private readonly SceneObject owner;
        private int index;

        internal Enumerator(SceneObject owner)
        {
            this.owner = owner;
            index = -1;
        }

        public readonly Component Current => owner.ComponentAt(index);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < owner.ComponentCount;

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
