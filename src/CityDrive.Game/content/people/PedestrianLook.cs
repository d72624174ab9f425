using CityDrive.Platform.Core;

namespace CityDrive.Game.content.people;

/// <summary>One look of the city's pedestrians: height, build and the colours of skin, top, bottom and shoes with hair.</summary>
public sealed record PedestrianLook(string Name, float Height, float Build, Color Skin, Color Top, Color Bottom, Color Dark)
{
    /// <summary>The eight looks of the crowd.</summary>
    public static readonly PedestrianLook[] All =
    [
        new("Pedestrian Office", 1.00f, 1.00f, new Color(0.87f, 0.69f, 0.56f), new Color(0.20f, 0.27f, 0.42f), new Color(0.16f, 0.16f, 0.19f), new Color(0.10f, 0.07f, 0.05f)),
        new("Pedestrian Runner", 0.97f, 0.90f, new Color(0.55f, 0.38f, 0.27f), new Color(0.86f, 0.22f, 0.18f), new Color(0.12f, 0.12f, 0.14f), new Color(0.05f, 0.04f, 0.04f)),
        new("Pedestrian Tall", 1.07f, 0.95f, new Color(0.93f, 0.78f, 0.66f), new Color(0.82f, 0.82f, 0.78f), new Color(0.25f, 0.32f, 0.46f), new Color(0.55f, 0.38f, 0.18f)),
        new("Pedestrian Stocky", 0.94f, 1.22f, new Color(0.72f, 0.52f, 0.38f), new Color(0.28f, 0.45f, 0.26f), new Color(0.36f, 0.30f, 0.22f), new Color(0.14f, 0.11f, 0.08f)),
        new("Pedestrian Student", 0.95f, 0.92f, new Color(0.36f, 0.24f, 0.17f), new Color(0.95f, 0.72f, 0.12f), new Color(0.20f, 0.24f, 0.36f), new Color(0.03f, 0.03f, 0.03f)),
        new("Pedestrian Elder", 0.93f, 1.08f, new Color(0.90f, 0.74f, 0.64f), new Color(0.46f, 0.36f, 0.30f), new Color(0.30f, 0.30f, 0.32f), new Color(0.78f, 0.78f, 0.76f)),
        new("Pedestrian Courier", 1.02f, 1.05f, new Color(0.64f, 0.46f, 0.33f), new Color(0.15f, 0.55f, 0.62f), new Color(0.14f, 0.14f, 0.15f), new Color(0.09f, 0.06f, 0.04f)),
        new("Pedestrian Tourist", 0.99f, 1.12f, new Color(0.95f, 0.80f, 0.70f), new Color(0.88f, 0.45f, 0.62f), new Color(0.70f, 0.64f, 0.50f), new Color(0.62f, 0.46f, 0.22f)),
    ];
}
