/*
 * Carries the fields of a purchase request, covering product, price, role and server, as text that
 * no setter checks or converts.
 */
namespace OrbSDK.Platform;

/// <summary>A purchase request.</summary>
public class ProductInfo : OrbParam
{
    public ProductInfo()
    {
    }

    public ProductInfo(string? json) : base(json)
    {
    }

    /// <summary>
    /// Price, count and rate are strings, so the code that fills them also picks the number format.
    /// </summary>
    public string? price { get; set; }

    public string? productId { get; set; }

    public string? productName { get; set; }

    public string? productDesc { get; set; }

    public string? productCount { get; set; }

    public string? rate { get; set; }

    public string? coinName { get; set; }

    public string? uid { get; set; }

    public string? serverId { get; set; }

    public string? roleId { get; set; }

    public string? roleName { get; set; }

    public string? roleLevel { get; set; }

    public string? callbackInfo { get; set; }

    public static implicit operator ProductInfo(string? json) => new(json);
}
