namespace CityDrive.Platform.Services;

/// <summary>What an ad is: a full-screen interstitial, or a rewarded video that pays when watched to the end.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
}
