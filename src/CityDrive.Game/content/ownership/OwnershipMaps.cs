using CityDrive.Game.@interface;

namespace CityDrive.Game.content.ownership;

/// <summary>The maps the garages and showrooms mark: the city map, the purchase panel's delivery map and the minimaps.</summary>
public sealed record OwnershipMaps(InteractiveMap? CityMap, InteractiveMap? DeliveryMap, InteractiveMap[] Minimaps);
