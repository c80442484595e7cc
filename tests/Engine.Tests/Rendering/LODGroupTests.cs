using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class LODGroupTests
{
    [Theory]
    [InlineData(10f, true)]   // a unit box 10 units away is about 8.7% of the screen tall
    [InlineData(60f, false)]  // 60 units away, about 1.4%: below 2.5%, culled
    public void A_renderer_in_a_group_is_listed_only_while_the_group_stands_tall_enough_on_screen(float distance, bool listed)
    {
        using var host = new HeadlessHost();
        var box = BoxInGroup(distance, 0.025f);

        host.RunFrame();
        Assert.Equal(listed ? 1 : 0, host.renderer.lastFrame!.cameras[0].items.Length);

        Objects.DestroyImmediate(box.GetComponent<LODGroup>()!);
        host.RunFrame();
        Assert.Single(host.renderer.lastFrame!.cameras[0].items.ToArray());
    }

    [Fact]
    public void A_new_quality_level_culls_a_still_cameras_groups_by_its_bias_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        // About 8.7% of the screen tall: kept at the biases 1 (8.7%) and 0.75 (6.5%), culled at 0.5 (4.3%).
        BoxInGroup(10f, 0.05f);

        var listed = new List<int>();
        foreach (var level in new[] { 2, 0, 1, 0, 2 })
        {
            QualitySettings.qualityLevel = level;
            host.RunFrame();
            listed.Add(host.renderer.lastFrame!.cameras[0].items.Length);
        }
        Assert.Equal([1, 0, 1, 0, 1], listed);
    }

    // The group's height is its bounds' largest side, whichever axis that is: over twice the view's half-height at
    // its distance (a 90° view: the distance itself), or over twice an orthographic view's size at any distance.
    [Theory]
    [InlineData(2f, 1f, 1f, false, 10f, 0.1f)]
    [InlineData(1f, 2f, 1f, false, 10f, 0.1f)]
    [InlineData(1f, 1f, 2f, false, 10f, 0.1f)]
    [InlineData(1f, 2f, 1f, false, 40f, 0.025f)]
    [InlineData(2f, 1f, 1f, true, 10f, 0.2f)]
    [InlineData(1f, 1f, 2f, true, 10f, 0.2f)]
    [InlineData(1f, 2f, 1f, true, 40f, 0.2f)]
    public void The_height_on_screen_is_the_largest_side_over_the_views_height_there(
        float x, float y, float z, bool orthographic, float distance, float height)
    {
        using var host = new HeadlessHost();
        var box = BoxInGroup(distance, 0.01f);
        box.transform.localScale = new Vector3(x, y, z);
        var group = box.GetComponent<LODGroup>()!;
        group.RecalculateBounds();
        var camera = SceneObject.Find("Camera")!.GetComponent<Camera>()!;
        camera.fieldOfView = 90;
        camera.orthographic = orthographic;
        camera.orthographicSize = 5;

        Assert.Equal(height, group.ScreenRelativeHeight(camera), 4);
    }

    /// <summary>A unit box in a one-level group, <paramref name="distance"/> in front of a camera with a 60° view.</summary>
    private static SceneObject BoxInGroup(float distance, float transitionHeight)
    {
        var eye = new SceneObject("Camera");
        eye.transform.position = new Vector3(0, 0, -distance);
        eye.AddComponent<Camera>().fieldOfView = 60;
        var box = new SceneObject("Box");
        box.AddComponent<MeshFilter>().sharedMesh = BuiltinResources.Load<Mesh>(BuiltinResources.Box);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find("Unlit/Color")!);
        box.AddComponent<LODGroup>().SetLODs([new LOD(transitionHeight, [renderer])]);
        return box;
    }
}
