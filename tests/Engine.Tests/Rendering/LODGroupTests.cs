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
        var eye = new SceneObject("Camera");
        eye.transform.position = new Vector3(0, 0, -distance);
        eye.AddComponent<Camera>().fieldOfView = 60;
        var box = new SceneObject("Box");
        box.AddComponent<MeshFilter>().sharedMesh = BuiltinResources.Load<Mesh>(BuiltinResources.Box);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find("Unlit/Color")!);
        box.AddComponent<LODGroup>().SetLODs([new LOD(0.025f, [renderer])]);

        host.RunFrame();
        Assert.Equal(listed ? 1 : 0, host.renderer.lastFrame!.cameras[0].items.Length);

        Objects.DestroyImmediate(box.GetComponent<LODGroup>()!);
        host.RunFrame();
        Assert.Single(host.renderer.lastFrame!.cameras[0].items.ToArray());
    }
}
