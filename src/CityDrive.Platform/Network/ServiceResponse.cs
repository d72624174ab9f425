namespace CityDrive.Platform.Network;

/// <summary>The answer to a service-side call; the room service makes none, so none is ever raised.</summary>
public sealed record ServiceResponse(int Code, string Message);
