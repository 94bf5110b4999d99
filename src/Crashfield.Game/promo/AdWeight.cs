using System.Text.Json.Serialization;

namespace Crashfield.Game.Promo;

/// <summary>The weight of a promoted game; the range and percent are worked out at every weighted pick.</summary>
public sealed class AdWeight
{
    public float m_ChanceWeight = 1f;

    [JsonIgnore]
    public float m_ChancePercent;

    [JsonIgnore]
    public float m_ChanceRangeFrom;

    [JsonIgnore]
    public float m_ChanceRangeTo;
}
