using System.Collections;
using System.Globalization;
using System.Xml;
using Apexline.Engine.Net;

namespace Apexline.Game.Core;

/// <summary>
/// The sale list: one GET of a small XML document from the maker's web server at start-up, whose
/// elements "E" (at any depth) each give a car ("I", its save id) and the percent of its price the
/// player pays ("V"). The document is read without DTDs or entities and within a size cap; a failed,
/// malformed, oversized or slow answer leaves every price full and is logged.
/// </summary>
public static class CarSales
{
    /// <summary>The path of the sale list on the server.</summary>
    public const string Path = "/m/race/s.xml";

    /// <summary>A sale list of every car fits many times in this.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>The running or last request (tests wait for it).</summary>
    internal static HttpGet? request;

    static readonly bool ResetRegistered = GameRun.OnReset(static () => request = null);

    /// <summary>The download routine, run on the application object: one request, no retry.</summary>
    public static IEnumerator Download()
    {
        var cars = Cars.I;
        if (cars == null) yield break;
        if (!IsAllowed(cars.SaleListUrl))
        {
            Log.Error("Sale Error: the sale list is fetched over HTTPS only, not from " + cars.SaleListUrl);
            yield break;
        }
        var req = request = HttpGet.Send(cars.SaleListUrl, cars.saleTimeout, MaxBytes);
        while (!req.IsDone) yield return null;
        if (req.Error != null)
        {
            Log.Error("Sale Error: " + req.Error);
            yield break;
        }
        var sales = Parse(req.Bytes, out string? error);
        if (sales == null)
        {
            Log.Error("Sale Error: " + error);
            yield break;
        }
        foreach (var (car, percent) in sales) cars.AddCarToSale(car, percent);
    }

    /// <summary>Prices come from the list, so it must come from the server itself: HTTPS, or plain HTTP on this machine (tests, development).</summary>
    static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>
    /// The sales of a document in document order; null with the reason when it is no readable XML.
    /// Entries that lack "I" or "V", or whose texts are no decimal integers, are skipped; so are
    /// negative percentages, which would make a price negative.
    /// </summary>
    public static List<(int Car, int Percent)>? Parse(byte[] document, out string? error)
    {
        error = null;
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxBytes,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(document, false), settings);
            doc.Load(reader);
        }
        catch (XmlException e)
        {
            error = e.Message;
            return null;
        }
        var list = new List<(int, int)>();
        foreach (XmlElement e in doc.GetElementsByTagName("E"))
        {
            if (!TryInt(e["I"], out int car) || !TryInt(e["V"], out int percent)) continue;
            if (percent < 0)
            {
                Log.Warning("Sale of car " + car + " at " + percent + " % ignored");
                continue;
            }
            list.Add((car, percent));
        }
        return list;
    }

    static bool TryInt(XmlElement? e, out int value)
    {
        value = 0;
        return e != null && int.TryParse(e.InnerText, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
