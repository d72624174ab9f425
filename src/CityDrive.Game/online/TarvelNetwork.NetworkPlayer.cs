using CityDrive.Platform.Network;

namespace CityDrive.Game.online;

public sealed partial class TarvelNetwork
{
    /// <summary>A service player with the game's published properties: getters read what the service holds, setters stage for <see cref="Save"/>.</summary>
    public sealed class NetworkPlayer
    {
        public const string PLAYER_CAR_PROPERTY = "player_car";
        public const string TUNING_STATE_PROPERTY = "tuning_state";
        public const string SOCIAL_ID_PROPERTY = "social_id";
        public const string PASSED_DISTANCE_PROPERTY = "passed_distance";

        public string carId = "";
        public string tuningState = "";
        public string googlePlayId = "";
        public float passedDistance;

        public RoomMember? Player;

        public string Car
        {
            get => Text(PLAYER_CAR_PROPERTY);
            set => carId = value;
        }

        public string TuningState
        {
            get => Text(TUNING_STATE_PROPERTY);
            set => tuningState = value;
        }

        public string SocialID
        {
            get => Text(SOCIAL_ID_PROPERTY);
            set => googlePlayId = value;
        }

        public float PassedDistance
        {
            get => Player != null && Player.Properties[PASSED_DISTANCE_PROPERTY] is float f ? f : 0f;
            set => passedDistance = value;
        }

        /// <summary>The wrapped player's nickname; setting it on the local player publishes it.</summary>
        public string Nickname
        {
            get => Player?.Nickname ?? "";
            set
            {
                if (Player != null && Player.IsLocal) Client?.PublishNickname(value);
            }
        }

        public bool IsMasterClient => Player?.IsMaster ?? false;

        /// <summary>No player gives no record; else the staged fields start from what is published.</summary>
        public static NetworkPlayer? With(RoomMember? player)
        {
            if (player == null) return null;
            var record = new NetworkPlayer { Player = player };
            record.carId = record.Car;
            record.tuningState = record.TuningState;
            record.googlePlayId = record.SocialID;
            record.passedDistance = record.PassedDistance;
            return record;
        }

        /// <summary>Publishes the four properties, unconditionally.</summary>
        public NetworkPlayer Save()
        {
            Client?.SetPlayerProperties(GenerateProperties());
            return this;
        }

        /// <summary>The published table, in this order: car, games-services id (null when not signed in), distance, tuning.</summary>
        public PropertyTable GenerateProperties() => new()
        {
            [PLAYER_CAR_PROPERTY] = carId ?? "",
            [SOCIAL_ID_PROPERTY] = string.IsNullOrEmpty(googlePlayId) ? null : googlePlayId,
            [PASSED_DISTANCE_PROPERTY] = passedDistance,
            [TUNING_STATE_PROPERTY] = tuningState ?? "",
        };

        // A value of another type than text counts as absent; null reads as no value.
        private string Text(string key) => Player != null && Player.Properties[key] is string s ? s : "";
    }
}
