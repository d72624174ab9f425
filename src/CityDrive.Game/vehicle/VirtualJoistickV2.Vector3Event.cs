/*
 * Forwards everything to one private scene event, which takes scene targets by method name and
 * code listeners as delegates; cloning wraps that event's remapped copy in a new instance.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

public partial class VirtualJoistickV2
{
    /// <summary>A scene-bound event carrying the stick's deflection (horizontal, vertical, 0); its targets are set in the scene.</summary>
    public sealed class Vector3Event : IRemapOnClone
    {
        /// <summary>
        /// Can't be readonly: CloneRemapped assigns it in an object initializer.
        /// </summary>
        private SceneEvent<Vector3> inner = new();

        public int TargetCount => inner.TargetCount;

        /// <summary>
        /// Returns this same event, so calls can be chained.
        /// </summary>
        public Vector3Event AddTarget(Component target, string method)
        {
            inner.AddTarget(target, method);
            return this;
        }

        public void AddListener(Action<Vector3> listener) => inner.Subscribe(listener);

        public void RemoveListener(Action<Vector3> listener) => inner.Unsubscribe(listener);

        /// <summary>
        /// With a MovementRange of 50, a stick 25 right of centre arrives as (0.5, 0, 0).
        /// </summary>
        public void Invoke(Vector3 value) => inner.Invoke(value);

        public object CloneRemapped(CloneMap map) => new Vector3Event { inner = (SceneEvent<Vector3>)inner.CloneRemapped(map) };
    }
}
