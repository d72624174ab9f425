using CityDrive.Game.content.people;
namespace CityDrive.Game.content.city;

/// <summary>
/// The game's layer plan, the masks built from it, and the navigation areas of the city. Every kind of
/// thing that queries or triggers tell apart has its own layer.
/// </summary>
public static class CityLayers
{
    public const int Default = 0;
    public const int StaticWorld = 8;
    public const int Props = 9;
    public const int WalkingPlayer = 10;
    public const int PlayerCars = 11;
    public const int TrafficCars = 12;
    public const int Pedestrians = 13;
    public const int PedestrianPoints = 14;
    public const int RoadPoints = 15;
    public const int TriggerZones = 16;
    public const int Police = 17;
    public const int Fragments = 18;
    public const int InteractionThumbs = 19;
    public const int CabinInteraction = 20;
    public const int Trailers = 21;

    /// <summary>Each pedestrian's solid hit capsule: in no contact of the layer matrix, met by rays only.</summary>
    public const int PedestrianHit = 22;

    /// <summary>
    /// Other players' cars in an online room. Pedestrians and traffic treat them as any car; everything
    /// that acts for the local player (gas stations, cameras, police posts, missions, pickups, horns,
    /// drowning) ignores them, so another player's car never fills this player's tank or fines him.
    /// </summary>
    public const int RemoteCars = 23;

    /// <summary>
    /// The race opponents this machine drives. They are cars to everything that meets cars (pedestrians,
    /// traffic), but nothing that acts for the player (gas stations, cameras, police posts, missions,
    /// pickups, horns) hears them.
    /// </summary>
    public const int AiCars = 24;

    /// <summary>Everything that drives, trailers included: a pedestrian near one of these may be knocked down.</summary>
    public const int VehicleMask = (1 << PlayerCars) | (1 << TrafficCars) | (1 << Police) | (1 << Trailers) | (1 << RemoteCars) | (1 << AiCars);

    public const int PedestrianProximityMask = VehicleMask;
    public const int PedestrianKnockDownMask = VehicleMask;

    /// <summary>What a traffic car's obstacle ray stops for; never the point or trigger-zone layers, since the ray sees triggers.</summary>
    public const int TrafficObstacleMask = (1 << PlayerCars) | (1 << TrafficCars) | (1 << RemoteCars) | (1 << AiCars) | (1 << PedestrianHit) | (1 << Props) | (1 << StaticWorld) | (1 << Trailers);

    /// <summary>What makes a traffic car honk when it hits it.</summary>
    public const int HornMask = (1 << PlayerCars) | (1 << WalkingPlayer);

    /// <summary>Police posts, speed cameras, gas stations and the drowning car volumes react to the player's cars only.</summary>
    public const int PlayerCarMask = 1 << PlayerCars;

    public const int WalkingPlayerMask = 1 << WalkingPlayer;

    public const int PickupMask = (1 << WalkingPlayer) | (1 << PlayerCars);

    public const int WeaponMask = (1 << Pedestrians) | (1 << PedestrianHit) | (1 << Police) | (1 << Props) | (1 << StaticWorld);

    /// <summary>Navigation area of sidewalks and plazas: where pedestrians walk.</summary>
    public const int SidewalkArea = 0;

    /// <summary>Navigation area of the carriageways: traffic, and pedestrians whose mask is widened.</summary>
    public const int RoadArea = 1;

    /// <summary>Navigation area of the crosswalk links from kerb to kerb.</summary>
    public const int CrosswalkArea = 2;

    public const int SidewalkAreaMask = 1 << SidewalkArea;
    public const int RoadAreaMask = 1 << RoadArea;
    public const int CrosswalkAreaMask = 1 << CrosswalkArea;

    /// <summary>Where pedestrians may walk without a widened mask.</summary>
    public const int PedestrianAreaMask = SidewalkAreaMask | CrosswalkAreaMask;

    /// <summary>Cost of a metre of road for an agent allowed on it: pedestrians keep to the sidewalks when they can.</summary>
    public const float RoadAreaCost = 3f;
}
