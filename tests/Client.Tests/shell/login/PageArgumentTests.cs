/*
 * Checks how a page message's argument becomes JSON for the shell and how a whole number is read
 * out of it, with one table of cases for each conversion.
 */
using System.Text.Json.Nodes;
using Client.Shell;

namespace Client.Tests.Shell.Login;

public sealed class PageArgumentTests
{
    [Theory]
    [InlineData(null, "null")]
    [InlineData("null", "null")]
    [InlineData("{\"a\":1}", "null")]
    [InlineData("[]", "null")]
    [InlineData("[{\"a\":1}]", "{\"a\":1}")]
    [InlineData("[\"{\\\"a\\\":1}\"]", "{\"a\":1}")]
    [InlineData("[\"https://example.invalid/x\"]", "\"https://example.invalid/x\"")]
    [InlineData("[\"7\"]", "7")]
    [InlineData("[\"null\"]", "\"null\"")]
    [InlineData("[3, 4]", "3")]
    [InlineData("[null]", "null")]
    public void The_argument_is_the_first_element_with_json_text_inside_a_string_read_as_json(string? page, string converted)
    {
        var value = page is null ? null : JsonNode.Parse(page);
        // JsonNode.Parse gives a C# null for the text null, so the first two rows pass the same
        // value, and a null result is compared as "null".
        Assert.Equal(converted, PageArgument.ConvertJSParam(value)?.ToJsonString() ?? "null");
    }

    /// <summary>
    /// Fractions are cut towards zero: 1.9 gives 1 and -2.5 gives -2.
    /// </summary>
    [Theory]
    [InlineData("{\"gender\":1.9}", 1)]
    [InlineData("{\"gender\":\"1\"}", 0)]
    [InlineData("{\"gender\":-2.5}", -2)]
    [InlineData("{\"gender\":1e30}", 0)]
    [InlineData("{}", 0)]
    public void Gender_is_a_whole_number_and_anything_else_counts_as_zero(string message, int gender) =>
        Assert.Equal(gender, PageArgument.WholeNumber(JsonNode.Parse(message)!.AsObject(), "gender"));
}
