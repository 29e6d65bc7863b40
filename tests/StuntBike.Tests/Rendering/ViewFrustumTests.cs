using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

public class ViewFrustumTests
{
    private const float Aspect = 16f / 9f;

    /// <summary>A 60° camera at the origin with a 100 m far clip, turned by <paramref name="yaw"/> degrees.</summary>
    private static (Camera Camera, ViewFrustum Frustum) MakeCamera(float yaw = 0f)
    {
        var world = new World(randomSeed: 1);
        var obj = new SceneObject(world, "Cam");
        obj.Transform.Rotation = Transform.FromEuler(0f, yaw, 0f);
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.3f;
        cam.FarClip = 100f;
        return (cam, ViewFrustum.FromViewProjection(cam.ViewMatrix * cam.ProjectionMatrix(Aspect)));
    }

    [Theory]
    // Straight ahead, well inside.
    [InlineData(0f, 0f, 50f, 1f, FrustumOverlap.Inside)]
    // Behind the camera and across the near plane.
    [InlineData(0f, 0f, -5f, 1f, FrustumOverlap.Outside)]
    [InlineData(0f, 0f, 0.5f, 1f, FrustumOverlap.Partial)]
    // Past the far clip distance, and across it.
    [InlineData(0f, 0f, 102f, 1f, FrustumOverlap.Outside)]
    [InlineData(0f, 0f, 100.5f, 1f, FrustumOverlap.Partial)]
    // Beside the view at 10 m (its half-width there is 10.26 m): across the right edge, then past it.
    [InlineData(11f, 0f, 10f, 1f, FrustumOverlap.Partial)]
    [InlineData(13f, 0f, 10f, 1f, FrustumOverlap.Outside)]
    [InlineData(-13f, 0f, 10f, 1f, FrustumOverlap.Outside)]
    // Above the view at 50 m (half-height 28.9 m), and a big sphere there that still reaches into it.
    [InlineData(0f, 40f, 50f, 1f, FrustumOverlap.Outside)]
    [InlineData(0f, 40f, 50f, 12f, FrustumOverlap.Partial)]
    public void Spheres_are_classified_against_the_six_planes(float x, float y, float z, float radius, FrustumOverlap expected)
    {
        var (_, frustum) = MakeCamera();
        var centre = new Vector3(x, y, z);
        Assert.Equal(expected, frustum.Classify(centre, radius));
        Assert.Equal(expected != FrustumOverlap.Outside, frustum.Intersects(centre, radius));
    }

    [Fact]
    public void The_frustum_turns_with_the_camera()
    {
        // Turned 90° to the right, the camera looks along +x: what was ahead is now beside it.
        var (_, frustum) = MakeCamera(yaw: 90f);
        Assert.Equal(FrustumOverlap.Inside, frustum.Classify(new Vector3(50f, 0f, 0f), 1f));
        Assert.Equal(FrustumOverlap.Outside, frustum.Classify(new Vector3(0f, 0f, 50f), 1f));
        Assert.Equal(FrustumOverlap.Outside, frustum.Classify(new Vector3(-50f, 0f, 0f), 1f));
    }

    [Fact]
    public void Plane_distances_are_in_metres()
    {
        // A sphere just touching the far plane from inside is inside; a hair bigger and it crosses.
        var (_, frustum) = MakeCamera();
        Assert.Equal(FrustumOverlap.Inside, frustum.Classify(new Vector3(0f, 0f, 97f), 2.9f));
        Assert.Equal(FrustumOverlap.Partial, frustum.Classify(new Vector3(0f, 0f, 97f), 3.1f));
    }

    [Theory]
    [InlineData(1f, 10f, 720f)]
    [InlineData(0.5f, 40f, 204f)]
    public void Projected_radius_matches_where_the_sphere_top_lands_on_screen(float radius, float distance, float height)
    {
        var (cam, _) = MakeCamera();
        var proj = cam.ProjectionMatrix(Aspect);
        var centre = cam.WorldToViewportPoint(new Vector3(0f, 0f, distance), Aspect);
        var top = cam.WorldToViewportPoint(new Vector3(0f, radius, distance), Aspect);
        var expected = (top.Y - centre.Y) * height;
        Assert.Equal(expected, ViewFrustum.ProjectedRadiusPixels(radius, distance, proj.M22, height), 3);
    }
}
