namespace CityDrive.Game.world;

public partial class CrosswalkController
{
    /// <summary>What moves together at the junction: the road points before its stop lines, its crossings and its signal heads.</summary>
    [Serializable]
    public sealed class PhaseConfig
    {
        public List<TrafficLight> lights = new();
        public List<TrafficPoint> points = new();
        public List<CrosswalkLine> crosswalks = new();

        public CrosswalkPhaseState State { get; private set; }

        /// <summary>Pushes the state to every point, crossing and head; the crossings hear it on every call, changed or not.</summary>
        public void SetCurrentState(CrosswalkPhaseState state)
        {
            State = state;
            var green = state == CrosswalkPhaseState.GREEN;
            for (var i = 0; i < points.Count; i++)
                if (points[i] != null) points[i].IsCurrentCrosswalkPhase = green;
            for (var i = 0; i < crosswalks.Count; i++)
                if (crosswalks[i] != null) crosswalks[i].SetAvailableToCross(green);
            for (var i = 0; i < lights.Count; i++)
            {
                var light = lights[i];
                if (light == null || light.IsDestroyed) continue;
                light.Active = true;
                light.SetState(state);
            }
        }
    }
}
