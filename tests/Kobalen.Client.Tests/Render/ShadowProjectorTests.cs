/*
 * Checks a projector that throws the shadows of registered models: a shadow camera draws the
 * casters into a texture, and a Projector component casts it onto the receiving layer. Models come
 * in through the static AddShadowCasterList, which needs a projector object in the scene, and
 * following frames build the texture and fit camera and projector to the casters' box. The tests
 * therefore set up a scene, step a frame, register models and step again before they look at the
 * result. RemoveAllShadowCasterList takes the registration back. The last class tests the fitting
 * arithmetic with a camera alone and no loop.
 */
using System.Numerics;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Rendering;

[Collection(GlobalStateCollection.Name)]
public sealed class ShadowProjectorTests : IDisposable
{
    private readonly ClientTestHost _host = new(new HeadlessBackend());
    private readonly EngineLoop _loop;

    public ShadowProjectorTests() => _loop = _host.Loop;

    public void Dispose() => _host.Dispose();

    /// <summary>A scene root with the projector object (projector with a material) and its light beside it.</summary>
    private static ShadowProjector Scene(float boundsOffset = 0.5f, bool withLight = true)
    {
        var root = new GameObject("Scene");
        var go = new GameObject(ShadowProjector.ObjectName);
        go.transform.SetParent(root.transform, false);
        // The Projector and its material are in place before ShadowProjector is added, since that
        // component works with a Projector on its own object.
        go.AddComponent<Projector>().material = new Material(Shader.Find("Kobalen/ProjectorShadow"));
        var projector = go.AddComponent<ShadowProjector>();
        projector.boundsOffset = boundsOffset;
        projector.shadowReplaceShader = Shader.Find(ShaderLibrary.ShadowCasterName);
        if (withLight)
        {
            // The light is found by its name beside the projector, so it needs this exact name and
            // the same parent.
            var light = new GameObject(ShadowProjector.s_LightObjectName);
            light.transform.SetParent(root.transform, false);
            light.transform.rotation = Rotation.Euler(60f, 30f, 0f);
        }
        return projector;
    }

    /// <summary>A model with a cube body and, optionally, a blob "Shadow" as a direct child.</summary>
    private static GameObject Model(Vector3 at, bool withShadow = true)
    {
        var model = new GameObject("Model");
        model.transform.position = at;
        var body = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        body.name = "Body";
        body.transform.SetParent(model.transform, false);
        if (withShadow)
        {
            var blob = PrimitiveMeshes.CreateObject(PrimitiveType.Quad);
            // The blob is recognised by this name; with another one it would count as an ordinary
            // part of the model.
            blob.name = ShadowProjector.ShadowChildName;
            blob.transform.SetParent(model.transform, false);
        }
        return model;
    }

    private void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) _loop.Step();
    }

    [Fact]
    public void The_defaults_are_a_256_square_texture_a_factor_of_0_338_and_a_blur_of_1()
    {
        var projector = Scene();
        Assert.Equal((256, 256), (projector.TextureWidth, projector.TextureHeight));
        Assert.Equal(0.338f, projector.ShadowFactor);
        Assert.Equal(1.0f, projector.BulerWidth);
        // The dirty flag is still false because no texture property has been set; the defaults
        // alone do not raise it.
        Assert.False(projector.m_TextureDirty);
    }

    /// <summary>
    /// The layer is still 0 and the blob still shown at the end, so the refusal comes before
    /// anything on the model is changed. SetLightObject also has to cope with there being no
    /// projector.
    /// </summary>
    [Fact]
    public void Without_a_projector_object_registration_is_refused_and_clearing_does_nothing()
    {
        var model = Model(Vector3.Zero);
        Assert.Null(ShadowProjector.GetInstance(true));
        Assert.False(ShadowProjector.AddShadowCasterList(model, true, true));
        ShadowProjector.RemoveAllShadowCasterList();
        ShadowProjector.SetLightObject(model);
        Assert.Equal(0, model.layer);
        Assert.True(model.transform.Find("Shadow")!.gameObject.activeSelf);
    }

    [Fact]
    public void A_model_registered_twice_has_its_renderers_once_and_one_texture_is_built()
    {
        var projector = Scene();
        Frame();
        var model = Model(new Vector3(1f, 0f, 2f));
        Assert.True(ShadowProjector.AddShadowCasterList(model, true, true));
        Assert.True(ShadowProjector.AddShadowCasterList(model, true, true));
        // The list of objects keeps both registrations, while the list of renderers drops the
        // duplicate.
        Assert.Equal(2, projector.CasterObjects.Count);
        // The body only: the hidden blob shadow is inactive when the renderers are gathered.
        Assert.Single(projector.CasterRenderers);
        // Three frames and two registrations still lead to one build: the texture is made when
        // needed and then kept.
        Frame(3);
        Assert.Equal(1, projector.TextureBuilds);
        var texture = projector.ShadowTexture!;
        Assert.Equal((256, 256, 0), (texture.width, texture.height, texture.depth));
        Assert.Same(texture, projector.ShadowCamera!.targetTexture);
        Assert.True(projector.ShadowCamera.enabled);
        Assert.True(projector.ProjectorComponent!.enabled);
        var material = projector.ProjectorComponent.material!;
        Assert.Same(texture, material.GetTexture("_ShadowTex"));
        Assert.Equal(0.338f, material.GetFloat("_shadowfactor"));
        Assert.Equal(1.0f, material.GetFloat("_bulerWidth"));
        // Registration moves the body to the layer that the shadow camera draws; without this the
        // model would cast nothing.
        Assert.Equal(LayerMask.NameToLayer("ShadowCaster"), model.transform.Find("Body")!.gameObject.layer);
    }

    [Fact]
    public void The_shadow_camera_draws_only_casters_with_the_replacement_and_the_projector_only_the_receivers()
    {
        var projector = Scene();
        Frame();
        var camera = projector.ShadowCamera!;
        Assert.True(camera.orthographic);
        Assert.Equal(1 << LayerMask.NameToLayer("ShadowCaster"), camera.cullingMask);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), camera.backgroundColor);
        Assert.Equal(CameraClearFlags.SolidColor, camera.clearFlags);
        Assert.Equal("RenderType", camera.replacementTag);
        // These are the values before anything is fitted. With no casters the camera also stays
        // disabled, so an empty scene costs no shadow pass.
        Assert.Equal((1f, 0f, 0.1f), (camera.orthographicSize, camera.nearClipPlane, camera.farClipPlane));
        Assert.False(camera.enabled);
        // The property names the layers to leave out, so the complement of the receiver's bit
        // leaves ShadowReceive as the one layer drawn on.
        Assert.Equal(~(1 << LayerMask.NameToLayer("ShadowReceive")), projector.ProjectorComponent!.ignoreLayers);
        // The light beside the projector turns it.
        Assert.True(Quaternion.Dot(Rotation.Euler(60f, 30f, 0f), projector.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void Each_frame_the_camera_and_the_projector_cover_the_casters_box()
    {
        var projector = Scene(boundsOffset: 0.25f);
        Frame();
        // The cubes have a side of 1, so together they span x from −2.5 to 3.5 and z from −0.5 to
        // 1.5. The box has to cover both, not just the one added last.
        var a = Model(new Vector3(-2f, 0f, 0f), withShadow: false);
        var b = Model(new Vector3(3f, 0f, 1f), withShadow: false);
        ShadowProjector.AddShadowCasterList(a, true, false);
        ShadowProjector.AddShadowCasterList(b, true, false);
        Frame(2);
        var camera = projector.ShadowCamera!;
        var p = projector.ProjectorComponent!;
        // The projector must use the same volume as the camera. If one of these values differed,
        // the shadow would land displaced or at another scale.
        Assert.Equal((camera.aspect, camera.orthographicSize, camera.nearClipPlane, camera.farClipPlane),
            (p.aspectRatio, p.orthographicSize, p.nearClipPlane, p.farClipPlane));
        // Every corner of both cubes lies inside the camera's volume.
        var toCamera = camera.worldToCameraMatrix;
        foreach (var model in new[] { a, b })
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose the signs for x, y and z. For i = 5 the corner is
                // (+0.5, −0.5, +0.5) from the centre.
                var corner = model.transform.position + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var c = Vector3.Transform(corner, toCamera);
                // In camera space the depth grows ahead of the camera from 0 to the far plane. The
                // orthographic size is half the height of the view, and times the aspect it is
                // half the width.
                Assert.InRange(c.Z, -0.001f, camera.farClipPlane + 0.001f);
                Assert.InRange(MathF.Abs(c.Y), 0f, camera.orthographicSize);
                Assert.InRange(MathF.Abs(c.X), 0f, camera.orthographicSize * camera.aspect);
            }
    }

    [Fact]
    public void With_every_caster_destroyed_the_fitting_is_skipped()
    {
        var projector = Scene();
        Frame();
        var model = Model(new Vector3(5f, 0f, 5f), withShadow: false);
        ShadowProjector.AddShadowCasterList(model, true, false);
        Frame(2);
        var camera = projector.ShadowCamera!;
        // The fitted values are copied before the model is destroyed. They must come back
        // unchanged, because with no living caster there is no box to fit to.
        var fitted = (camera.transform.position, camera.orthographicSize, camera.farClipPlane);
        EngineObject.Destroy(model);
        Frame(2);
        Assert.Equal(fitted, (camera.transform.position, camera.orthographicSize, camera.farClipPlane));
    }

    [Fact]
    public void Clearing_shows_the_blob_shadows_again_returns_the_casters_to_the_character_layer_and_releases_the_texture()
    {
        var projector = Scene();
        Frame();
        var shown = Model(Vector3.Zero);
        var plain = Model(new Vector3(2f, 0f, 0f), withShadow: false);
        ShadowProjector.AddShadowCasterList(shown, true, true);
        ShadowProjector.AddShadowCasterList(plain, true, true);
        Assert.False(shown.transform.Find("Shadow")!.gameObject.activeSelf);
        // One entry for two models, since the second has no blob to hide. Clearing uses these
        // entries to show the blobs again.
        Assert.Single(projector.HiddenShadows);
        Frame();
        var texture = projector.ShadowTexture!;

        ShadowProjector.RemoveAllShadowCasterList();
        Assert.True(shown.transform.Find("Shadow")!.gameObject.activeSelf);
        // The test never put the bodies on this layer, so clearing assigns a fixed layer and does
        // not bring back the one they had before.
        int character = LayerMask.NameToLayer("Character");
        Assert.All(new[] { shown, plain }, m => Assert.Equal(character, m.transform.Find("Body")!.gameObject.layer));
        // The texture is already destroyed when the call returns; no frame is stepped in between.
        Assert.True(texture.isDestroyed);
        Assert.Null(projector.ShadowTexture);
        Assert.False(projector.ShadowCamera!.enabled);
        Assert.False(projector.ProjectorComponent!.enabled);
        Assert.Empty(projector.CasterRenderers);

        // Registering again starts over with a new texture.
        ShadowProjector.AddShadowCasterList(plain, true, true);
        Frame();
        // The counter runs on across the clearing: one build before it and one after.
        Assert.Equal(2, projector.TextureBuilds);
        Assert.True(projector.ShadowCamera.enabled);
    }

    [Fact]
    public void A_model_registered_on_the_projector_alone_is_kept_by_the_static_clearing()
    {
        var projector = Scene();
        Frame();
        var model = Model(Vector3.Zero);
        // This instance method bypasses the static registration. With false the blob is not
        // hidden, so its renderer is gathered along with the body's.
        projector.SetShadowCasterList(model, false);
        // Body and blob shadow: the blob stays shown without hiding.
        Assert.Equal(2, projector.CasterRenderers.Count);
        ShadowProjector.RemoveAllShadowCasterList();
        Assert.Equal(2, projector.CasterRenderers.Count);
        Assert.Equal(LayerMask.NameToLayer("ShadowCaster"), model.layer);
    }

    [Fact]
    public void Changing_a_texture_property_rebuilds_the_texture_once()
    {
        var projector = Scene();
        Frame();
        ShadowProjector.AddShadowCasterList(Model(Vector3.Zero), true, true);
        Frame();
        // Two assignments before the next frame lead to one rebuild, because the work waits for
        // the frame. With the first build that makes 2, and the further frame adds none.
        projector.TextureWidth = 128;
        projector.TextureWidth = 128;
        Frame(2);
        Assert.Equal(2, projector.TextureBuilds);
        Assert.Equal(128, projector.ShadowTexture!.width);
    }

    [Fact]
    public void A_cached_projector_whose_object_is_gone_counts_as_none()
    {
        var projector = Scene();
        // This call finds the projector and caches it, which the rest of the test needs: the later
        // lookup has to reject a cached reference to a destroyed object.
        Assert.Same(projector, ShadowProjector.GetInstance(true));
        EngineObject.Destroy(projector.transform.parent!.gameObject);
        Frame();
        Assert.Null(ShadowProjector.GetInstance(false));
        Assert.False(ShadowProjector.AddShadowCasterList(Model(Vector3.Zero), true, false));
    }
}

/// <summary>
/// Calls ShadowUtils.SetLightCamera on a camera that looks along +z, so the box's width, height and
/// depth can be read directly as the camera's x, y and z.
/// </summary>
public sealed class ShadowFittingTests
{
    private static Camera LightCamera(Quaternion rotation)
    {
        var camera = new GameObject("Light Camera").AddComponent<Camera>();
        camera.transform.rotation = rotation;
        return camera;
    }

    [Fact]
    public void A_box_behind_the_centre_moves_the_camera_back_by_its_nearest_depth_and_spans_its_whole_depth()
    {
        // Looking along +z at a box 2 wide, 4 high and 6 deep: half extents 1, 2, 3.
        var camera = LightCamera(Quaternion.Identity);
        // The camera starts at the centre (1, 2, 3) and moves back by the half depth 3 to z = 0,
        // and the far plane takes the full depth 6. The aspect is 1 / 2, and the size is the half
        // height 2 plus a margin of 2.
        ShadowUtils.SetLightCamera(new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f)), camera);
        Assert.Equal(new Vector3(1f, 2f, 0f), camera.transform.position);
        Assert.True(camera.orthographic);
        Assert.Equal(0.5f, camera.aspect, 5);
        Assert.Equal(4f, camera.orthographicSize, 5);
        Assert.Equal(0f, camera.nearClipPlane);
        Assert.Equal(6f, camera.farClipPlane, 5);
    }

    [Fact]
    public void A_box_without_depth_keeps_the_camera_at_its_centre_with_a_far_plane_of_0_1()
    {
        var camera = LightCamera(Quaternion.Identity);
        // With a depth of 0 there is nothing to move back by, and the far plane takes its minimum
        // of 0.1 so that it stays apart from the near plane at 0. The size is again the half
        // height plus 2, here 1 + 2.
        ShadowUtils.SetLightCamera(new Bounds(new Vector3(0f, 1f, 2f), new Vector3(2f, 2f, 0f)), camera);
        Assert.Equal(new Vector3(0f, 1f, 2f), camera.transform.position);
        Assert.Equal(0.1f, camera.farClipPlane);
        Assert.Equal(3f, camera.orthographicSize, 5);
    }

    /// <summary>
    /// The rows cover a point, a box without height and one without width. A plain width divided by
    /// height would give 0 / 0, 2 / 0 and 0 / 2, none of which is a usable aspect.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 0f, 0f)]
    [InlineData(0f, 2f, 1f)]
    public void A_flat_caster_gets_a_size_of_at_least_2_a_far_plane_of_at_least_0_1_and_a_finite_aspect(float width, float height, float depth)
    {
        var camera = LightCamera(Quaternion.Identity);
        ShadowUtils.SetLightCamera(new Bounds(new Vector3(4f, 0f, 4f), new Vector3(width, height, depth)), camera);
        Assert.True(camera.orthographicSize >= 2f);
        Assert.True(camera.farClipPlane >= 0.1f);
        Assert.True(float.IsFinite(camera.aspect) && camera.aspect > 0f, "aspect " + camera.aspect);
        // An invertible projection is demanded just for the row with a depth of 1; with depth 0
        // the second condition already holds.
        Assert.True(Matrix4x4.Invert(camera.projectionMatrix, out _) || depth == 0f);
    }
}
