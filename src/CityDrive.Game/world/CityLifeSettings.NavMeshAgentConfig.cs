using CityDrive.Platform.Navigation;

namespace CityDrive.Game.world;

public sealed partial class CityLifeSettings
{
    /// <summary>The navigation-agent values of one kind of city life.</summary>
    [Serializable]
    public sealed class NavMeshAgentConfig
    {
        public int agentType;
        public int baseOffset;
        public float speed = 1f;
        public float angualarSpeed = 120f;
        public float acceleration = 8f;
        public float stoppingDistance;
        public bool autoBraking = true;
        public float radius = 0.25f;
        public float height = 2f;

        /// <summary>Obstacle-avoidance quality: the highest of the five.</summary>
        public AvoidanceQuality quality = AvoidanceQuality.High;

        public int priority = 50;
        public bool autoTravelOffMeshLink = true;
        public bool autoRepath = true;

        /// <summary>The navigation areas the agent may walk.</summary>
        public int walkableMask;

        /// <summary>
        /// Copies, in this order, agent type, base offset, speed, angular speed, acceleration, stopping distance,
        /// auto braking, radius, height, avoidance quality and priority, automatic link traversal, automatic
        /// re-path and the area mask onto <paramref name="agent"/>. The area mask is copied whatever
        /// <paramref name="applyWalkableMask"/> says.
        /// </summary>
        public void ApplyConfig(NavigationAgent agent, bool applyWalkableMask)
        {
            _ = applyWalkableMask;
            agent.agentKind = agentType;
            agent.baseOffset = baseOffset;
            agent.speed = speed;
            agent.angularSpeed = angualarSpeed;
            agent.acceleration = acceleration;
            agent.stoppingDistance = stoppingDistance;
            agent.autoBraking = autoBraking;
            agent.radius = radius;
            agent.height = height;
            agent.avoidanceQuality = quality;
            agent.yieldRank = priority;
            agent.autoCrossLinks = autoTravelOffMeshLink;
            agent.autoRepath = autoRepath;
            agent.areas = walkableMask;
        }
    }
}
