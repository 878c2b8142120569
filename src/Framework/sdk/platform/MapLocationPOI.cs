/*
 * Describes one entry of MapLocationData.poiList, with its values held as nullable text and JSON
 * input passed on to the OrbParam constructor.
 */
namespace OrbSDK.Platform;

/// <summary>A point of interest near a location fix.</summary>
public class MapLocationPOI : OrbParam
{
    public MapLocationPOI()
    {
    }

    public MapLocationPOI(string? json) : base(json)
    {
    }

    public string? name { get; set; }

    public string? address { get; set; }

    public string? catalog { get; set; }

    /// <summary>
    /// Text like the coordinates below, so sorting by it unparsed puts "100" before "20".
    /// </summary>
    public string? distance { get; set; }

    public string? latitude { get; set; }

    public string? longitude { get; set; }

    public string? uid { get; set; }

    public string? direction { get; set; }

    public static implicit operator MapLocationPOI(string? json) => new(json);
}
