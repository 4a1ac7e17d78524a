/*
 * Checks how the list of car sales is fetched, parsed and turned into prices. The main theory runs
 * a loopback HTTP server, names it as saleServer in the car catalog, starts the game, waits for
 * the request and runs frames before it compares the percentages. An answer that cannot be used
 * leaves full prices, logs a "Sale Error" and does not stop the game. The other tests cover server
 * settings that must lead to no request, and call the parser directly.
 */
using System.Text;
using Apexline.Game.Core;
using Apexline.Tests.Engine.Net;

namespace Apexline.Tests.Game.Core;

public class CarSalesTests
{
    /// <summary>
    /// Each entity repeats the one before it many times, so this short text would grow to millions
    /// of characters if expanded. The ordinary sale of car 2 after it must not be applied either,
    /// as the answer is refused as a whole.
    /// </summary>
    const string BillionLaughs = """
        <?xml version="1.0"?>
        <!DOCTYPE S [
          <!ENTITY a "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa">
          <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">
          <!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">
          <!ENTITY d "&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;">
          <!ENTITY e "&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;">
          <!ENTITY f "&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;">
        ]>
        <S><E><I>1</I><V>&f;</V></E><E><I>2</I><V>50</V></E></S>
        """;

    /// <summary>
    /// The entity points to a local file. The document has to be refused, not read with the entity
    /// left out.
    /// </summary>
    const string ExternalEntity = """
        <?xml version="1.0"?>
        <!DOCTYPE S [ <!ENTITY x SYSTEM "file:///etc/hostname"> ]>
        <S><E><I>1</I><V>&x;</V></E></S>
        """;

    /// <summary>Per case: what the server answers, and the percentages cars 1 to 3 end up with (100: full price).</summary>
    public static TheoryData<string, string, int[], string?> Answers => new()
    {
        {
            "good", "<S><E><I>1</I><V>70</V></E><Group><E><I>2</I><V> 50 </V></E></Group><E><I>3</I></E>" +
            "<E><I>x</I><V>5</V></E><E><V>5</V><I>2</I></E><E><I>1</I><V>60</V><V>10</V></E></S>",
            [60, 5, 100], null
        },
        { "negative and 100 or more", "<S><E><I>1</I><V>-20</V></E><E><I>2</I><V>100</V></E><E><I>3</I><V>250</V></E></S>", [100, 100, 100], null },
        { "malformed", "<S><E><I>1</I><V>70</V></E><E><I>2</I>", [100, 100, 100], "Sale Error: " },
        { "not xml", "{ \"sales\": [] }", [100, 100, 100], "Sale Error: " },
        { "entity expansion", BillionLaughs, [100, 100, 100], "Sale Error: " },
        { "external entity", ExternalEntity, [100, 100, 100], "Sale Error: " },
        { "huge", "<S>" + string.Concat(Enumerable.Repeat("<E><I>1</I><V>70</V></E>", 4000)) + "</S>", [100, 100, 100], "Sale Error: The response is larger than" },
        { "404", "", [100, 100, 100], "Sale Error: HTTP/1.1 404 Not Found" },
        { "slow", "", [100, 100, 100], "Sale Error: Request timeout" },
    };

    /// <summary>
    /// The "good" answer shows the parsing rules. Car 1 is listed at 70 and later at 60, and the
    /// later entry wins; the second V of that entry is ignored. Car 2 gets 50 from a nested entry,
    /// then 5 from one with V ahead of I. The entry without V and the one with id x are skipped, so
    /// car 3 stays at 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public async Task TheSaleListSetsPercentagesOrLeavesFullPricesAndLogs(string answer, string body, int[] percents, string? error)
    {
        using var server = new LoopbackHttpServer(async (_, s, ct) =>
        {
            // The wait is far longer than the saleTimeout of 0.5 in the catalog, so the client
            // gives up first.
            if (answer == "slow") await Task.Delay(TimeSpan.FromSeconds(30), ct);
            await LoopbackHttpServer.Respond(s, answer == "404" ? 404 : 200, Encoding.UTF8.GetBytes(body), ct);
        });
        using var assets = new TempAssets();
        using var t = new TestHost();
        using var log = new LogCapture();
        if (error != null) t.ExpectError(error);
        if (answer == "negative and 100 or more") t.ExpectWarning("Sale of car 1 at -20 % ignored");
        // The last argument is a piece of JSON added to the catalog's own fields, hence the
        // leading comma.
        CatalogFixture.WriteCars(assets, CatalogFixture.FiveCars, ", \"saleServer\": \"" + server.Address + "/\", \"saleTimeout\": 0.5");
        t.StartGame();
        Assert.Equal(100, Cars.GetCarSalePercentage(1)); // full prices until the list arrives
        // The limit of 20 s only keeps a request that never completes from blocking the test run.
        await CarSales.request!.Completion.WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);
        t.RunFrames(2);

        // A single entry also shows that a failed answer has not led to a second request.
        Assert.Equal(["/m/race/s.xml"], server.Paths);
        Assert.Equal(percents, new[] { 1, 2, 3 }.Select(Cars.GetCarSalePercentage));
        // Car 2 costs 12345, so at 5 percent the price is 617.25, rounded to 617; at 100 it stays
        // 12345.
        Assert.Equal(Cars.GetCarCost(2), (int)MathF.Round(12345f * percents[1] / 100f, MidpointRounding.ToEven));
        if (error == null) Assert.DoesNotContain(log.Errors, e => e.StartsWith("Sale Error", StringComparison.Ordinal));
        else Assert.Contains(log.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.True(t.RunUntil(() => Utils.GetSceneName() == "MainMenu", 400)); // the game goes on
    }

    /// <summary>
    /// A blank server means no sales and is no error. The ftp row uses a loopback address, which
    /// does not make every scheme acceptable.
    /// </summary>
    [Theory]
    [InlineData("  ", null)]
    [InlineData("http://sales.example.invalid", "Sale Error: the sale list is fetched over HTTPS only")]
    [InlineData("ftp://127.0.0.1", "Sale Error: the sale list is fetched over HTTPS only")]
    public void NoRequestGoesOutWithoutAServerOrToOneOverPlainHttp(string server, string? error)
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        using var log = new LogCapture();
        if (error != null) t.ExpectError(error);
        // The field is static and may hold a request from an earlier test; cleared here, it shows
        // below that this start made none.
        CarSales.request = null;
        CatalogFixture.WriteCars(assets, CatalogFixture.FiveCars, ", \"saleServer\": \"" + server + "\"");
        t.StartGame();
        Assert.Null(CarSales.request);
        if (error == null) Assert.Empty(log.Errors);
        else Assert.Contains(log.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void ANegativePercentageIsSkippedAndWarnedAbout()
    {
        using var log = new LogCapture();
        TestLog.ExpectWarning("Sale of car 4 at -1 % ignored");
        // Both entries name car 4: the one at -1 is dropped with a warning and does not spoil the
        // list, so only 90 remains.
        var sales = CarSales.Parse(Encoding.UTF8.GetBytes("<S><E><I>4</I><V>-1</V></E><E><I>4</I><V>90</V></E></S>"), out var error);
        Assert.Null(error);
        Assert.Equal([(4, 90)], sales!);
        Assert.Contains(log.Warnings, w => w.Contains("car 4", StringComparison.Ordinal));
    }
}
