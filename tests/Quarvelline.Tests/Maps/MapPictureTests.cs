/*
 * Compares packed map pictures with the scenes they show. Each catalogue map is built in a fresh
 * host, its PreviewViewpoint objects are fingerprinted, and each fingerprint must equal the stamp
 * stored with that view's picture, so changing a scene fails the test until its pictures are drawn
 * again.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;
using Quarvelline.Scenes;

namespace Quarvelline.Tests.Maps;

/// <summary>Every map has its picture, and every packed picture was drawn from the scene as it is built now.</summary>
public sealed class MapPictureTests
{
    /// <summary>
    /// Ends in a space because the failure messages append the map id, giving a command ready to
    /// run.
    /// </summary>
    private const string Redraw = "dotnet run -c Release --project src/Quarvelline.Desktop -- --render-previews src/Quarvelline/previews --map ";

    /// <summary>
    /// Gives one test case per catalogue map, so a new map is covered without touching this class;
    /// empty slots are skipped.
    /// </summary>
    public static TheoryData<string> MapIds()
    {
        var ids = new TheoryData<string>();
        foreach (var map in MapCatalogs.Default.Maps)
            if (map is not null) ids.Add(map.Id);
        return ids;
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void Each_map_has_a_picture_drawn_from_its_scene_as_built(string id)
    {
        var map = MapCatalogs.Default.Find(id)!;
        Assert.NotNull(map.Preview);
        Assert.Equal(id, map.Preview!.Name);

        using var host = new GameHost();
        MapCatalogs.StartScene(host, map.SceneName);
        var views = GameObject.FindObjectsByType<PreviewViewpoint>();
        // A scene may hold several viewpoints, but exactly one must resolve to the map's own id,
        // the name its Preview uses.
        Assert.Single(views, v => v.PictureName(id) == id);
        foreach (var view in views)
        {
            var picture = PreviewPicture.Named(view.PictureName(id));
            Assert.True(picture.Exists, $"The map {id} has no picture {picture.ResourceName}; draw it with: {Redraw}{id}");
            Assert.True(SceneFingerprint.Of(view) == picture.ReadStamp(),
                $"The picture {picture.ResourceName} was drawn from an older build of the map {id}; draw it again with: {Redraw}{id}");
        }
        // Decoding the bytes proves the picture is readable, not just present, and gives the real
        // size to check.
        var texture = ImageFile.DecodeTexture(map.Preview.ReadBytes()!, id);
        Assert.True(texture.Width >= 1920 && texture.Height >= 1080, $"{id}: {texture.Width}x{texture.Height}");
    }

    [Fact]
    public void The_loader_has_its_splash_picture()
    {
        var splash = PreviewPicture.Named(SceneLoader.SplashResource);
        Assert.True(splash.Exists);
        Assert.NotNull(splash.ReadStamp());
        // Same instance, not merely equal: both routes must share one loaded texture.
        Assert.Same(splash.Load(), SceneLoader.LoadResourceTexture(SceneLoader.SplashResource));
    }
}
