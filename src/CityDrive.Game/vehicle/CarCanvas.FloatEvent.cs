/*
 * Forwards every call to one inner scene event; CarCanvas reports engine rpm divided by maximum
 * rpm through it, or 0 when the maximum is not positive.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

public partial class CarCanvas
{
    /// <summary>A scene-bound event carrying one float; its targets are set in the scene.</summary>
    public sealed class FloatEvent : IRemapOnClone
    {
        private SceneEvent<float> inner = new();

        public int TargetCount => inner.TargetCount;

        /// <summary>
        /// Returns this same event, so several targets can be added in one chain.
        /// </summary>
        public FloatEvent AddTarget(Component target, string method)
        {
            inner.AddTarget(target, method);
            return this;
        }

        public void AddListener(Action<float> listener) => inner.Subscribe(listener);

        public void RemoveListener(Action<float> listener) => inner.Unsubscribe(listener);

        public void Invoke(float value) => inner.Invoke(value);

        /// <summary>
        /// Puts the inner event's remapped clone in a new wrapper; this one keeps its own inner
        /// event.
        /// </summary>
        public object CloneRemapped(CloneMap map) => new FloatEvent { inner = (SceneEvent<float>)inner.CloneRemapped(map) };
    }
}
