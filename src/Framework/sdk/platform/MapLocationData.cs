/*
 * Carries one location fix as text fields plus a list of nearby points, built empty or from JSON
 * handed to the OrbParam constructor.
 */
namespace OrbSDK.Platform;

/// <summary>A location fix from the device's map location service.</summary>
public class MapLocationData : OrbParam
{
    public MapLocationData()
    {
    }

    public MapLocationData(string? json) : base(json)
    {
    }

    /// <summary>
    /// Coordinates, altitude and accuracy are text, so a caller must parse them before doing
    /// arithmetic.
    /// </summary>
    public string? latitude { get; set; }

    public string? longitude { get; set; }

    public string? altitude { get; set; }

    public string? accuracy { get; set; }

    public string? name { get; set; }

    public string? address { get; set; }

    public string? nation { get; set; }

    public string? province { get; set; }

    public string? city { get; set; }

    public string? district { get; set; }

    public string? town { get; set; }

    public string? village { get; set; }

    public string? street { get; set; }

    public string? streetNo { get; set; }

    /// <summary>
    /// Can be null, so check it before looping.
    /// </summary>
    public List<MapLocationPOI>? poiList { get; set; }

    public static implicit operator MapLocationData(string? json) => new(json);
}
