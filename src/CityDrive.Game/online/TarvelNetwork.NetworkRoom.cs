/*
 * Reads a room's map through a wrapper made by With, and builds the property table and room
 * options that carry a map under the same key.
 */
using CityDrive.Platform.Network;

namespace CityDrive.Game.online;

public sealed partial class TarvelNetwork
{
    /// <summary>A service room with the game's "map" property, by which rooms are matched.</summary>
    public sealed class NetworkRoom
    {
        public const string ROOM_MAP_PROPERTY = "map";
        public const string MAP_PROPERTY_UNDEFINED = "undefined";

        public RoomSummary? ServiceRoom;
        public string? map;

        public string Map
        {
            get => ServiceRoom != null && ServiceRoom.Properties[ROOM_MAP_PROPERTY] is string m ? m : MAP_PROPERTY_UNDEFINED;
            // Changes only the local field; the getter still reads the service room, so a value
            // set here does not show in Map.
            set => map = value;
        }

        /// <summary>
        /// A null room still gives a record, whose map is then "undefined".
        /// </summary>
        public static NetworkRoom With(RoomSummary? room)
        {
            var record = new NetworkRoom { ServiceRoom = room };
            record.map = record.Map;
            return record;
        }

        public static PropertyTable GenerateRoomProperties(string map) => new() { [ROOM_MAP_PROPERTY] = map };

        public static RoomOptions GenerateRoomOptions(string map, byte maxPlayers) => new()
        {
            CustomProperties = GenerateRoomProperties(map),
            LobbyProperties = [ROOM_MAP_PROPERTY],
            PublishUserIds = true,
            MaxPlayers = maxPlayers,
        };
    }
}
