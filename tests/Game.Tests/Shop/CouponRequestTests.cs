/*
 * Covers the parts of a coupon check that need no server: the salted hash, the request address and
 * its masked form for the log, the test for an allowed base address, and the decoding of the
 * reply. CouponRequest builds the address and puts the hash into it, while Coupon.Decode turns a
 * body into an object or into null when it can't be used.
 */
using Drom.Coupons;

namespace Zephrane.Game.Tests.Shop;

/// <summary>The compare page's address, its hash and the decoding of its reply.</summary>
public sealed class CouponRequestTests
{
    /// <summary>
    /// The same code in another case gives another hash, so the code must not be normalized before
    /// hashing. The hashed text is the code, an underscore and the salt.
    /// </summary>
    [Theory]
    [InlineData("AB12-CD34-EF56", "4fcb9802fe4c52c443e480bf590b0d52")]
    [InlineData("ab12-CD34-ef56", "96bfb200119590b665af82824d7cb922")]
    public void The_hash_is_over_the_code_as_typed_and_the_salt(string code, string hash) =>
        Assert.Equal(hash, CouponRequest.GetMd5Hash(code + "_s4lt"));

    [Fact]
    public void The_address_holds_id_os_code_and_hash_in_that_order_percent_encoded()
    {
        // The base ends in a slash here and has none in the next check; the path is joined with a
        // single slash in this case.
        var address = CouponRequest.BuildCheckAddress("https://coupons.example/", 42, "windows", "AB12-CD34-EF56", "s4lt");
        Assert.Equal("https://coupons.example/coupon-system/src/compare.php?id=42&os=windows&code=AB12-CD34-EF56&hash=4fcb9802fe4c52c443e480bf590b0d52", address);
        // Encoding applies to the address alone: a&b c is sent as a%26b%20c, but the hash is taken
        // over the raw text.
        Assert.EndsWith("&code=a%26b%20c&hash=" + CouponRequest.GetMd5Hash("a&b c_s4lt"), CouponRequest.BuildCheckAddress("https://c.example", 1, "windows", "a&b c", "s4lt"));
        Assert.Equal("https://coupons.example/coupon-system/src/compare.php?id=42&os=windows&code=***&hash=***", CouponRequest.Masked(address));
    }

    /// <summary>
    /// Plain http passes for a loopback host only. An address without a scheme is refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://coupons.example", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://coupons.example", false)]
    [InlineData("ftp://coupons.example", false)]
    [InlineData("", false)]
    [InlineData("coupons.example", false)]
    public void Only_https_or_loopback_http_is_used(string address, bool allowed) =>
        Assert.Equal(allowed, CouponRequest.IsAllowedBase(address));

    [Fact]
    public void The_reply_is_read_without_regard_to_member_case_and_numbers_become_texts()
    {
        // Package numbers become texts, 50 turning into "50", while the ID stays a number. The
        // $type member has no effect on the decoded result.
        var coupon = Coupon.Decode("""{"STATE":"success","message":"ok","Package":{"Crystals":50,"premium":"3600"},"values":{"os":"windows","ID":42},"$type":"System.IO.FileInfo"}""")!;
        Assert.Equal("success", coupon.State);
        Assert.Equal("ok", coupon.Message);
        Assert.Equal([new("Crystals", "50"), new("premium", "3600")], coupon.Package);
        Assert.Equal(42, coupon.Values!.ID);
        Assert.Equal("windows", coupon.Values.OS);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_body_that_is_no_json_object_decodes_to_nothing(string body) => Assert.Null(Coupon.Decode(body));

    /// <summary>
    /// The filler alone is as long as the limit, so the whole body is over it although it is valid
    /// JSON.
    /// </summary>
    [Fact]
    public void An_oversized_body_is_not_decoded() =>
        Assert.Null(Coupon.Decode("{\"state\":\"success\",\"x\":\"" + new string('a', Coupon.MaxBodyLength) + "\"}"));

    [Fact]
    public void Absent_members_keep_their_defaults()
    {
        // An empty object still counts as a reply: state and package are empty, not null, and only
        // the nested values are null.
        var coupon = Coupon.Decode("{}")!;
        Assert.Equal(string.Empty, coupon.State);
        Assert.Empty(coupon.Package);
        Assert.Null(coupon.Values);
    }
}
