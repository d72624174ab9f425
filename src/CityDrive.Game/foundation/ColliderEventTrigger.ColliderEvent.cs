/*
 * Wraps a single SceneEvent<Collider> and passes its calls on to it, so targets set in the scene
 * and listeners added from code hang on the same event, which ColliderEventTrigger raises from its
 * trigger callbacks.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.foundation;

public partial class ColliderEventTrigger
{
    /// <summary>A scene-bound event carrying one collider; its targets are set in the scene.</summary>
    public sealed class ColliderEvent : IRemapOnClone
    {
        private SceneEvent<Collider> inner = new();

        public int TargetCount => inner.TargetCount;

        public int ListenerCount => inner.ListenerCount;

        /// <summary>
        /// Returns this wrapper rather than the inner event, so calls can be chained.
        /// </summary>
        public ColliderEvent AddTarget(Component target, string method)
        {
            inner.AddTarget(target, method);
            return this;
        }

        public void AddListener(Action<Collider> listener) => inner.Subscribe(listener);

        public void RemoveListener(Action<Collider> listener) => inner.Unsubscribe(listener);

        public void RemoveAllListeners() => inner.UnsubscribeAll();

        public void Invoke(Collider c) => inner.Invoke(c);

        public object CloneRemapped(CloneMap map) => new ColliderEvent { inner = (SceneEvent<Collider>)inner.CloneRemapped(map) };
    }
}
