/*
 * Tests stored settings, JSON conversion and the queue that hands work to the main thread. Both
 * test classes derive from EngineTest and use its Host, for the data path and to run frames one at
 * a time.
 */
using System.Numerics;
using Engine.Tests.Scenes;

namespace Engine.Tests.Core;

public sealed class SettingsTests : EngineTest
{
    [Fact]
    public void Settings_survive_a_reload_with_their_types()
    {
        Settings.SetInt("quality", 3);
        Settings.SetFloat("volume", 0.75f);
        Settings.SetString("name", "visitor");
        Settings.SetString("quality-name", "high");
        Settings.Save();
        // Save has to come before Reset, since the reads below are meant to get their values back
        // from the file.
        Settings.Reset();

        Assert.StartsWith(Host.dataPath, Settings.filePath);
        Assert.Equal(3, Settings.GetInt("quality"));
        Assert.Equal(0.75f, Settings.GetFloat("volume"));
        Assert.Equal("visitor", Settings.GetString("name"));
        Assert.Equal(0f, Settings.GetFloat("quality")); // one type per key
        Assert.Equal(-1, Settings.GetInt("missing", -1));

        // The float replaces the integer 3 under the same key, so GetInt falls back to its default
        // of 0.
        Settings.SetFloat("quality", 1.5f);
        Assert.Equal(0, Settings.GetInt("quality"));
        Settings.DeleteKey("name");
        Assert.False(Settings.HasKey("name"));
    }

    [Fact]
    public void A_damaged_settings_file_is_logged_and_replaced()
    {
        // Damaged before the first read of this test, which must then give the caller's default
        // instead of throwing.
        File.WriteAllText(Settings.filePath, "{ not json");
        using var log = LogRecorder.Start();
        Assert.Equal(5, Settings.GetInt("quality", 5));
        Assert.True(log.Contains(LogLevel.Warning, Settings.filePath));
    }

    [Fact]
    public void Json_includes_fields_and_names_the_type_it_failed_to_read()
    {
        var text = Json.Serialize(new Sample { position = new Vector3(1, 2, 3), label = "x" });
        var back = Json.Deserialize<Sample>(text);
        Assert.Equal(new Vector3(1, 2, 3), back.position);
        Assert.Equal("x", back.label);
        var error = Assert.Throws<System.Text.Json.JsonException>(() => Json.Deserialize<Sample>("[1]"));
        Assert.Contains(nameof(Sample), error.Message);
    }

    /// <summary>
    /// Holds fields only, which System.Text.Json skips by default, so a round trip shows that Json
    /// turns them on.
    /// </summary>
    private sealed class Sample
    {
        public Vector3 position;
        public string label = "";
    }
}

public sealed class MainThreadTests : EngineTest
{
    [Fact]
    public void Posted_work_runs_once_per_frame_in_order_and_reposts_wait_a_frame()
    {
        var order = new List<string>();
        var worker = new Thread(() => MainThread.Post(() => order.Add("from worker")));
        worker.Start();
        // Waiting here puts the worker's post in the queue before the main thread's, which fixes
        // the expected order.
        worker.Join();
        MainThread.Post(() =>
        {
            order.Add("second");
            // Posted while the queue is being worked off, so it must wait; otherwise work that
            // reposts itself could keep a frame from ending.
            MainThread.Post(() => order.Add("reposted"));
        });
        Host.RunFrame();
        Assert.Equal(["from worker", "second"], order);
        Host.RunFrame();
        Assert.Equal(["from worker", "second", "reposted"], order);
        Assert.True(MainThread.isCurrent);
    }
}
