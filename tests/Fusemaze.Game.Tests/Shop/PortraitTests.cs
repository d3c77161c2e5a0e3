using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Models;

namespace Fusemaze.Game.Tests.Shop;

/// <summary>The skin shop's tiles show the skins' own models (rendered once by the window's renderer), not flat discs.</summary>
[Collection(GameStatics.Name)]
public sealed class PortraitTests : IDisposable
{
    readonly ShopWorld rig = new(3);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Every_skin_tile_asks_for_a_render_of_that_skin_s_model()
    {
        rig.World.Scenes.LoadNow(SceneNames.SkinScene);
        var keys = new HashSet<string>();
        for (int skin = 0; skin < Palette.SkinBody.Length; skin++)
        {
            var tile = rig.World.Objects.Single(o => o.name == "SkinItem" + skin);
            var picture = tile.transform.Find("content")!.Find("picture")!.gameObject.GetComponent<Image>()!;
            var portrait = picture.sprite?.portrait;
            Assert.NotNull(portrait);
            Assert.True(keys.Add(portrait.key), $"skin {skin} shares its portrait with another");
            // Headless, and until the picture is made, the tile shows a disc in the skin's colour.
            Assert.Equal(ImageShape.Circle, picture.shape);
            Assert.Equal(Palette.SkinBody[skin], picture.color);

            // The world the renderer draws holds that skin's model and nothing of the shop.
            var shown = portrait.build();
            var expected = GameSetup.AddSystems(new World(1));
            GameModels.Player(expected, skin);
            Assert.Equal(Meshes(expected), Meshes(shown));
            Assert.DoesNotContain(shown.Objects, o => o.name.StartsWith("SkinItem", StringComparison.Ordinal));
        }
    }

    static List<int> Meshes(World world) =>
        RenderScene.Of(world).Renderers.Where(r => r.mesh != null).Select(r => r.mesh!.Id).Order().ToList();
}
