/*
 * Pins how FlatJson.Parse reads a body: escapes are decoded in well-formed JSON, stray quotes and
 * unknown escapes stay as literal text, and what fits neither reading gives null.
 */
namespace LocalServer.Tests;

public class FlatJsonTests
{
    // body, member, expected text (null: the body is refused)
    [Theory]
    [InlineData("{\"a\":\"x\\ny\"}", "a", "x\ny")]
    [InlineData("{\"a\":\"x\\qy\"}", "a", "x\\qy")]
    [InlineData("{\"a\":\"say \"hi\"\", \"b\":true}", "a", "say \"hi\"")]
    [InlineData("{ \"a\" : \"1\" , \"b\" : \"2\" }", "b", "2")]
    [InlineData("{\"a\":\"x\",\"a\":\"y\"}", "a", null)]
    [InlineData("{\"a\":\"x\"\"}", "a", "x\"")]
    [InlineData("{\"a\":\"unterminated}", "a", null)]
    [InlineData("{\"a\":\"x\"} trailing", "a", null)]
    [InlineData("\"just text\"", "a", null)]
    public void Flat_objects_read_strictly_then_literally(string body, string member, string? expected)
    {
        var json = FlatJson.Parse(System.Text.Encoding.UTF8.GetBytes(body));
        // A refusal means that Parse itself returns null, as for a member named twice, even though
        // each value is well formed.
        if (expected is null) Assert.Null(json);
        else Assert.Equal(expected, json!.String(member));
    }

    [Fact]
    public void Literals_keep_their_kinds_in_a_literal_read()
    {
        // The bare quote inside "a"b" forces the literal reading, so the other members are checked
        // under it.
        var json = FlatJson.Parse("{\"n\":\"a\"b\",\"t\":true,\"f\":false,\"z\":null,\"k\":12}"u8.ToArray())!;
        Assert.True(json.Bool("t"));
        Assert.False(json.Bool("f"));
        Assert.Null(json.String("z"));
        // Has tells a member that is null from one that is absent.
        Assert.True(json.Has("z"));
        Assert.Equal(System.Text.Json.JsonValueKind.Number, json.Kind("k"));
        Assert.Null(json.Bool("n"));
    }
}
