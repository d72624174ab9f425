/*
 * Wraps a SceneEvent<int> through which RatingBar reports a choice: the star's index plus one, or
 * 0 when cleared.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

public partial class RatingBar
{
    /// <summary>A scene-bound event carrying one int; its targets are set in the scene.</summary>
    public sealed class IntegerEvent : IRemapOnClone
    {
        private SceneEvent<int> inner = new();

        public int TargetCount => inner.TargetCount;

        public IntegerEvent AddTarget(Component target, string method)
        {
            inner.AddTarget(target, method);
            return this;
        }

        public void AddListener(Action<int> listener) => inner.Subscribe(listener);

        public void RemoveListener(Action<int> listener) => inner.Unsubscribe(listener);

        public void Invoke(int value) => inner.Invoke(value);

        /// <summary>
        /// The new wrapper takes over the remapped inner event in place of the one its initializer
        /// made, which is why inner cannot be readonly.
        /// </summary>
        public object CloneRemapped(CloneMap map) => new IntegerEvent { inner = (SceneEvent<int>)inner.CloneRemapped(map) };
    }
}
