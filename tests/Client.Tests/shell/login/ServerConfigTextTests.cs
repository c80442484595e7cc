/*
 * Covers how ServerConfigText.Read sorts a text into one of three results: Invalid with an error
 * text, Choice with a list of names, or One with a configuration. The last test passes such a
 * configuration on to LoginQuery.For and compares the whole query string.
 */
using Client.Shell;

namespace Client.Tests.Shell.Login;

public sealed class ServerConfigTextTests
{
    /// <summary>
    /// Text that can't be parsed, the empty text included, gives "exception", while valid JSON of
    /// the wrong kind gets its own message. An object without a server is invalid too, but with an
    /// empty error text.
    /// </summary>
    [Theory]
    [InlineData("null", "json is null.")]
    [InlineData("[]", "json neither object nor array.")]
    [InlineData("\"text\"", "json neither object nor array.")]
    [InlineData("42", "json neither object nor array.")]
    [InlineData("{\"name\":", "exception")]
    [InlineData("", "exception")]
    [InlineData("{\"name\":\"no server\"}", "")]
    public void What_is_not_one_configuration_or_a_choice_is_an_error_with_its_text(string text, string error) =>
        Assert.Equal(new ServerConfigText.Invalid(error), ServerConfigText.Read(text));

    /// <summary>
    /// Entries are skipped, not refused: an empty name, a number as name and a bare string all drop
    /// out. An array with no usable name is still a Choice, with an empty list.
    /// </summary>
    [Theory]
    [InlineData("[{\"name\":\"a\"},{\"name\":\"\"},{\"name\":3},\"b\",{\"name\":\"c\"}]", new[] { "a", "c" })]
    [InlineData("[{\"x\":1}]", new string[0])]
    public void An_array_offers_the_non_empty_string_names_in_order(string text, string[] names)
    {
        var choice = Assert.IsType<ServerConfigText.Choice>(ServerConfigText.Read(text));
        Assert.Equal(names, choice.names);
    }

    [Fact]
    public void An_object_is_read_by_field_name_and_member_by_member_when_a_field_does_not_fit()
    {
        const string fits = """{"name":"local","server":{"ip":"10.0.0.1","port":7000},"apiSvr":"http://h/graphql","web":{"domain":"http://h/","login_play":"login","login_google":"g","hub_games":"hub","s":"x"}}""";
        // The port is a string here, so the object doesn't fit as a whole and is read member by
        // member.
        const string portAsText = """{"name":"local","server":{"ip":"10.0.0.1","port":"7000"},"web":{"domain":"http://h/","login_editor":"ed"}}""";

        var one = Assert.IsType<ServerConfigText.One>(ServerConfigText.Read(fits)).config;
        Assert.Equal(("local", "10.0.0.1", 7000, "http://h/graphql", "g", "x"), (one.name, one.server!.ip, one.server.port, one.apiSvr, one.web!.login_google, one.web.s));
        Assert.Null(one.editorLogin);

        // Recording has to start before the read, since the read itself writes the entry checked
        // below.
        using var log = Engine.LogRecorder.Start();
        var byMember = Assert.IsType<ServerConfigText.One>(ServerConfigText.Read(portAsText)).config;
        Assert.Equal(("10.0.0.1", 0, "http://h/ed"), (byMember.server!.ip, byMember.server.port, byMember.editorLogin));
        var record = Assert.Single(log.Entries, entry => entry.Message.StartsWith("json deserialize.", StringComparison.Ordinal)).Message;
        Assert.Contains("\"ip\":\"10.0.0.1\"", record, StringComparison.Ordinal);
    }

    [Fact]
    public void The_login_query_escapes_every_value_as_a_url_query_value()
    {
        var config = Assert.IsType<ServerConfigText.One>(ServerConfigText.Read(
            """{"name":"my server&x","server":{"ip":"a b","port":1},"apiSvr":"http://h/graphql?x=1","web":{"domain":"http://h/","s":"é"}}""")).config;

        // A space becomes "+", a real "+" becomes %2B, and "é" is escaped as its two UTF-8 bytes.
        Assert.Equal(
            "ip=a+b&port=1&api=http%3A%2F%2Fh%2Fgraphql%3Fx%3D1&token=t%2B%2F%3D&account=j%40x&playerhub=true&sn=my+server%26x&v=1.0+beta&s=%C3%A9",
            LoginQuery.For(config, "t+/=", "j@x", "1.0 beta"));
        // Empty values keep their keys in the query, and the build flag changes only playerhub.
        Assert.Equal("ip=a+b&port=1&api=http%3A%2F%2Fh%2Fgraphql%3Fx%3D1&token=&account=&playerhub=false&sn=my+server%26x&v=&s=%C3%A9",
            LoginQuery.For(config, "", "", "", playerBuild: false));
    }
}
