using System.Numerics;

namespace Engine.Tests.Backends;

/// <summary>A mesh that stands only a few pixels across draws its coarse triangles, and still shows where it stands.</summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnDetailTests(WindowFixture window)
{
    [DrawnFact]
    public void A_distant_ball_draws_far_fewer_triangles_than_a_close_one_and_still_shows()
    {
        var (close, _) = DrawBall(scale: 1, distance: 5);
        // Four times the size at twelve times the distance: about 3.7 of the target's 64 pixels across.
        var (far, picture) = DrawBall(scale: 4, distance: 60);

        Assert.True(far < close * 0.6, $"the distant ball drew {far} triangles, the close one {close}");
        var lit = 0;
        for (var y = 28; y < 36; y++)
            for (var x = 28; x < 36; x++)
                if (Picture.Brightness(picture.At(x, y)) > 128) lit++;
        picture.Check(lit >= 4, nameof(A_distant_ball_draws_far_fewer_triangles_than_a_close_one_and_still_shows), $"the distant ball lit {lit} pixels");
    }

    private (long triangles, Picture picture) DrawBall(float scale, float distance)
    {
        using var scene = new DrawnScene(window);
        var ball = scene.Add("Models/Primitive_Sphere", DrawnScene.Unlit(new Color(1, 1, 1, 1)), scene.camera.transform.position + new Vector3(0, 0, distance));
        ball.transform.localScale = Vector3.One * scale;
        var picture = scene.Draw();
        return (scene.backend.renderer.lastFrameCounts.triangles, picture);
    }
}
