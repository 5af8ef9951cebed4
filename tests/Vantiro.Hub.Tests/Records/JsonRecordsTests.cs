/*
 * Checks how JsonRecords turns a server's JSON answer into a record such as LoginResponse or
 * GameLimit. A field that is missing, null or of an unusable kind keeps its default while the
 * other fields are still read, but a body that is not a JSON object gives no record at all. The
 * tests share no state and can run in any order.
 */
using VantiroMain;

namespace Vantiro.Hub.Tests.Records;

public class JsonRecordsTests
{
    [Fact]
    public void Login_answer_without_data_keeps_defaults_and_still_has_data()
    {
        Assert.True(JsonRecords.TryRead<LoginResponse>("""{"code":"E001","extra":[1,2]}""", out var r));
        Assert.Equal("E001", r.code);
        Assert.NotNull(r.data);
        Assert.Equal("", r.data.message);
        Assert.Null(r.data.token);
        Assert.Null(r.data.user_name);
        Assert.Null(r.data.game_version);
    }

    [Fact]
    public void Full_login_answer_is_read_by_exact_key()
    {
        // Token differs from token only in case and comes later, so a reader that ignored case
        // would overwrite t0k with it. The nested unknown object has to be skipped whole.
        const string json = """
            {"code":"S001","data":{"message":"Welcome","token":"t0k","user_name":"Ana","user_id":42,
             "game_version":"1.0","Token":"wrong case","unknown":{"deep":true}}}
            """;
        var r = JsonRecords.Read<LoginResponse>(json)!;
        Assert.Equal("S001", r.code);
        Assert.Equal("Welcome", r.data.message);
        Assert.Equal("t0k", r.data.token);
        Assert.Equal("Ana", r.data.user_name);
        Assert.Equal("42", r.data.user_id); // a number where a string is expected keeps its text
        Assert.Equal("1.0", r.data.game_version);
    }

    [Fact]
    public void Wrong_kinds_spoil_only_their_own_field()
    {
        // game1: digits in a string; game2: a whole float; game3: an object; game4: out of range.
        var r = JsonRecords.Read<GameLimit>("""{"code":7,"data":{"game1":"250","game2":300.0,"game3":{"x":1},"game4":99999999999}}""")!;
        Assert.Equal("7", r.code);
        Assert.Equal(250, r.data!.game1);
        Assert.Equal(300, r.data.game2);
        Assert.Equal(0, r.data.game3);
        // 99999999999 is above 2,147,483,647, the largest int, and leaves the field at 0 instead
        // of a wrapped or clamped number.
        Assert.Equal(0, r.data.game4);
    }

    [Fact]
    public void Nested_records_are_created_even_when_data_is_missing_or_not_an_object()
    {
        Assert.NotNull(JsonRecords.Read<GameConversion>("""{"code":"S001"}""")!.data);
        Assert.NotNull(JsonRecords.Read<GameLimit>("""{"data":"none"}""")!.data);
        var r = JsonRecords.Read<LoginResponse>("""{"code":null,"data":null}""")!;
        Assert.Equal("0", r.code); // null keeps the default
        Assert.Equal("", r.data.message);
    }

    /// <summary>
    /// The last two cases are an object cut off before its closing brace and the literal null,
    /// which is valid JSON but has no fields.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    [InlineData("[1,2,3]")]
    [InlineData("\"S001\"")]
    [InlineData("{\"code\":\"S001\"")]
    [InlineData("null")]
    public void Bodies_that_are_not_an_object_are_not_a_record(string? body)
    {
        Assert.False(JsonRecords.TryRead<RedeemResponse>(body, out var r));
        Assert.Null(r);
    }

    [Fact]
    public void Redeem_answer_with_only_a_code_has_an_empty_message()
    {
        // The body begins with a byte order mark, which is not JSON and has to be skipped before
        // parsing.
        var r = JsonRecords.Read<RedeemResponse>("\uFEFF{\"code\":\"S001\"}")!;
        Assert.Equal("S001", r.code);
        Assert.Equal("", r.msg);
    }
}
