/*
 * Carries a plate's number from CarNumber.UpdateNumber into one inner scene event, which holds the
 * targets and listeners.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

public partial class CarNumber
{
    /// <summary>A scene-bound event carrying one text; its targets are set in the scene.</summary>
    public sealed class StringEvent : IRemapOnClone
    {
        private SceneEvent<string> inner = new();

        public int TargetCount => inner.TargetCount;

        public int ListenerCount => inner.ListenerCount;

        public StringEvent AddTarget(Component target, string method)
        {
            inner.AddTarget(target, method);
            return this;
        }

        public void AddListener(Action<string> listener) => inner.Subscribe(listener);

        public void RemoveListener(Action<string> listener) => inner.Unsubscribe(listener);

        public void RemoveAllListeners() => inner.UnsubscribeAll();

        /// <summary>
        /// Passes the number on as given, without a null check; CarNumberText.UpdateNumber shows
        /// null as empty text.
        /// </summary>
        public void Invoke(string number) => inner.Invoke(number);

        /// <summary>
        /// The copy is a new wrapper around the inner event's remapped clone, so replacing one
        /// wrapper's field leaves the other's alone.
        /// </summary>
        public object CloneRemapped(CloneMap map) => new StringEvent { inner = (SceneEvent<string>)inner.CloneRemapped(map) };
    }
}
