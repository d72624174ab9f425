/*
 * Wraps one bool scene event: targets named by component and method, and listeners added in code,
 * all go to the same inner event, which Invoke raises.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation.VX;

public partial class SceneLoaderCanvas
{
    /// <summary>A scene-bound event carrying one bool; its targets are set in the scene.</summary>
    public sealed class BoolEvent : IRemapOnClone
    {
        private SceneEvent<bool> inner = new();

        public int TargetCount => inner.TargetCount;

        public BoolEvent AddTarget(Component target, string method)
        {
            inner.AddTarget(target, method);
            return this;
        }

        public void AddListener(Action<bool> listener) => inner.Subscribe(listener);

        public void RemoveListener(Action<bool> listener) => inner.Unsubscribe(listener);

        public void Invoke(bool value) => inner.Invoke(value);

        /// <summary>
        /// Wraps the inner event's own remapped clone; the cast throws if that clone is not a
        /// SceneEvent&lt;bool&gt;.
        /// </summary>
        public object CloneRemapped(CloneMap map) => new BoolEvent { inner = (SceneEvent<bool>)inner.CloneRemapped(map) };
    }
}
