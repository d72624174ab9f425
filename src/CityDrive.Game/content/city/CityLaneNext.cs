using System.Collections;

namespace CityDrive.Game.content.city;

/// <summary>
/// A road point's successors as a list, read from (and added to) the point itself: a view of no weight
/// of its own, enumerated without allocating.
/// </summary>
public readonly struct CityLaneNext : IReadOnlyList<int>
{
    private readonly CityLanePoint point;

    internal CityLaneNext(CityLanePoint point) => this.point = point;

    public int Count => point.NextCount;

    public int this[int index] => point.NextAt(index);

    public void Add(int id) => point.AddNext(id);

    public Enumerator GetEnumerator() => new(point);

    IEnumerator<int> IEnumerable<int>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<int>
    {
        private readonly CityLanePoint point;
        private int index;

        internal Enumerator(CityLanePoint point)
        {
            this.point = point;
            index = -1;
        }

        public readonly int Current => point.NextAt(index);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < point.NextCount;

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
