/*
 * Wraps a SceneEvent of string so that scene targets and code listeners receive the same text from
 * one Invoke.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Game.garage;

public partial class PlayerMoney
{
    /// <summary>A scene-bound event carrying one string; its targets are set in the scene.</summary>
    public sealed class StringEvent : IRemapOnClone
    {
        private SceneEvent<string> inner = new();

        public int TargetCount => inner.TargetCount;

        /// <summary>
        /// Returns this event, so several targets can be chained.
        /// </summary>
        public StringEvent AddTarget(Component target, string method)
        {
            inner.AddTarget(target, method);
            return this;
        }

        public void AddListener(Action<string> listener) => inner.Subscribe(listener);

        public void RemoveListener(Action<string> listener) => inner.Unsubscribe(listener);

        public void Invoke(string value) => inner.Invoke(value);

        /// <summary>
        /// The copy gets its own inner event, remapped through the clone map, instead of sharing
        /// this one's.
        /// </summary>
        public object CloneRemapped(CloneMap map) => new StringEvent { inner = (SceneEvent<string>)inner.CloneRemapped(map) };
    }
}
