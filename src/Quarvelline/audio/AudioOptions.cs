using System.Text.Json.Serialization;

namespace Quarvelline.Audio;

/// <summary>Volumes, each 0..1. A channel's level is Master times the channel.</summary>
public sealed class AudioOptions
{
    public float Master = 0.8f;
    public float Motors = 0.8f;
    public float Effects = 0.8f;
    public float Ambience = 0.6f;

    [JsonIgnore] public float MotorVolume => Master * Motors;
    [JsonIgnore] public float EffectsVolume => Master * Effects;
    [JsonIgnore] public float AmbienceVolume => Master * Ambience;
}
