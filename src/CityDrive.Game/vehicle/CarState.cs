using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// One car of the catalogue: its id, icon and menu figures, the templates of its models, the two lock
/// rules that decide whether the player may drive it, and the tier weights races pick opponents by.
/// </summary>
[Serializable]
public partial class CarState
{
    /// <summary>The owned flag's stored values.</summary>
    public const int UNLOCKED = 1;
    public const int LOCKED = -1;

    /// <summary>The picture shown in car lists, on map markers and in the race and garage displays.</summary>
    public UiSprite? icon;

    /// <summary>The unique key of the car (store keys, remote-settings keys, the current car, player properties).</summary>
    public string? id;

    /// <summary>Carried in the asset; nothing reads it.</summary>
    public float deliverMinutes = 30f;

    /// <summary>The drivable car of the game scene.</summary>
    public SceneObject? gameModel;

    /// <summary>The name of the drivable car's network template.</summary>
    public string? prefabName;

    /// <summary>The display model of showrooms and garage places.</summary>
    public SceneObject? garageModel;

    /// <summary>The model an AI racer drives.</summary>
    public SceneObject? aiModel;

    /// <summary>The first gate; only MISSION and SOCIAL have a rule here.</summary>
    public LockType primaryLock = LockType.NONE;

    /// <summary>The second gate: how the player unlocks the car.</summary>
    public LockType lockType = LockType.NONE;

    /// <summary>The price of a MONEY lock.</summary>
    public int cost;

    /// <summary>The mission whose completion unlocks the car.</summary>
    public string? missionId;

    public string? engineModel;
    public int power;
    public int maxSpeed;

    /// <summary>One performance rating per tuning tier, in tier order.</summary>
    public List<int> tuningTearsWeights = new();

    /// <summary>AI opponent set-ups; carried in the asset.</summary>
    public List<AIConfig> aIConfigs = new();

    /// <summary>Cleared when the player gets into a car made from this entry; never stored, so every launch starts new.</summary>
    [JsonIgnore]
    public bool IsNew { get; set; } = true;

    /// <summary>The first gate: a SOCIAL car needs the signed-in account on its remote list, a MISSION car its mission done.</summary>
    [JsonIgnore]
    public bool PrimaryAvailable
    {
        get
        {
            switch (primaryLock)
            {
                case LockType.SOCIAL:
                    return IsSocialAccountListed();
                case LockType.MISSION:
                    return Mission.IsMissionCompleted(missionId);
                default:
                    return true;
            }
        }
    }

    /// <summary>
    /// Both gates pass. Setting stores the owned flag (true 1, false -1) without saving: the caller saves.
    /// </summary>
    [JsonIgnore]
    public bool Available
    {
        get
        {
            if (!PrimaryAvailable) return false;
            switch (lockType)
            {
                case LockType.MONEY:
                case LockType.AD:
                    return GameData.GetInt(UniquePrefsTag, LOCKED) == UNLOCKED;
                case LockType.MISSION:
                    return Mission.IsMissionCompleted(missionId);
                default:
                    return true;
            }
        }
        set => GameData.SetInt(UniquePrefsTag, value ? UNLOCKED : LOCKED);
    }

    /// <summary>The hashed store key of the owned flag.</summary>
    [JsonIgnore]
    public string UniquePrefsTag => HashedKey.Of(string.Format(CultureInfo.InvariantCulture, "car_available_{0}", id));

    /// <summary>
    /// A copy of <paramref name="template"/> at the world pose under <paramref name="parent"/>, tied to
    /// this entry. A car made here is local: its network view is switched off.
    /// </summary>
    public SceneObject InstantiateModel(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var model = SceneObject.Clone(template, position, rotation, parent);
        var view = model.Get<NetworkView>();
        if (view != null) view.Enabled = false;
        var holder = model.Get<CarStateHolder>() ?? model.Attach<CarStateHolder>();
        holder.state = this;
        return model;
    }

    /// <summary>
    /// The drivable car. The network form is made in the room, under <see cref="prefabName"/>, so every
    /// player gets its copy; outside a room there is nobody to share it with and the local car is made.
    /// </summary>
    public SceneObject InstantiateGameModel(Vector3 position, Quaternion rotation, Transform? parent, bool network)
    {
        if (network && SpawnShared(position, rotation, 0) is { } shared)
        {
            if (parent != null) shared.Transform.SetParent(parent, true);
            return shared;
        }
        return InstantiateModel(Require(gameModel, nameof(gameModel)), position, rotation, parent);
    }

    public SceneObject InstantiateAIModel(Vector3 position, Quaternion rotation, Transform? parent) =>
        InstantiateModel(Require(aiModel, nameof(aiModel)), position, rotation, parent);

    public SceneObject InstantiateGarageModel(Vector3 position, Quaternion rotation, Transform? parent) =>
        InstantiateModel(Require(garageModel, nameof(garageModel)), position, rotation, parent);

    /// <summary>The car made in a room in interest group <paramref name="group"/>; the local car when it cannot be.</summary>
    public SceneObject InstantiateMultiplayerModel(Vector3 localPosition, Quaternion localRotation, int group) =>
        SpawnShared(localPosition, localRotation, group)
        ?? InstantiateModel(Require(gameModel, nameof(gameModel)), localPosition, localRotation, null);

    /// <summary>
    /// The car spawned in the room, or none: offline quietly (the local car is what the player wants),
    /// connected but outside a room, or refused by the client, with a warning.
    /// </summary>
    private SceneObject? SpawnShared(Vector3 position, Quaternion rotation, int group)
    {
        var client = online.TarvelNetwork.Client;
        if (!online.TarvelNetwork.IsConnected || client == null) return null;
        if (!client.InRoom)
        {
            Log.Warning("Car {0} was asked for in a room while outside one; the car is made locally", id);
            return null;
        }
        if (string.IsNullOrEmpty(prefabName) || group < 0 || group > byte.MaxValue)
        {
            Log.Warning("Car {0} ({1}) cannot go to room group {2}; the car is made locally", id, prefabName ?? "no template name", group);
            return null;
        }
        var model = client.SpawnInRoom(prefabName, position, rotation, (byte)group);
        if (model == null)
        {
            Log.Warning("The room refused car {0} ({1}); the car is made locally", id, prefabName);
            return null;
        }
        var holder = model.Get<CarStateHolder>() ?? model.Attach<CarStateHolder>();
        holder.state = this;
        return model;
    }

    /// <summary>
    /// An independent copy of the entry: values and lists are copied; templates and the icon are shared,
    /// since they are content, not part of the entry.
    /// </summary>
    public CarState Clone()
    {
        var copy = (CarState)MemberwiseClone();
        copy.tuningTearsWeights = tuningTearsWeights == null ? new List<int>() : new List<int>(tuningTearsWeights);
        copy.aIConfigs = new List<AIConfig>(aIConfigs?.Count ?? 0);
        if (aIConfigs != null)
            foreach (var config in aIConfigs) copy.aIConfigs.Add(config?.Clone()!);
        return copy;
    }

    public override string ToString() => "car " + id;

    private bool IsSocialAccountListed()
    {
        var email = NetworkUtility.GetUserEmail();
        if (string.IsNullOrEmpty(email) || string.IsNullOrEmpty(id)) return false;
        var list = PlatformServices.RemoteSettings.GetString(id, "");
        // Entries are compared as written: a blank after a comma is part of the next address.
        foreach (var entry in list.Split(','))
            if (string.Equals(entry, email, StringComparison.Ordinal)) return true;
        return false;
    }

    private SceneObject Require(SceneObject? template, string field) =>
        template ?? throw new InvalidOperationException($"Car {id} has no {field}");
}
