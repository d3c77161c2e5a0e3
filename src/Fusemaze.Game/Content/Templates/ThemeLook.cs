using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Content.Templates;

/// <summary>
/// On a level's root: when the level is made, its theme's background, light and music take over the scene
/// (the floor, walls and bricks carry the theme's colours themselves). The next level brings its own.
/// </summary>
public sealed class ThemeLook : Component
{
    public LevelTheme theme = LevelTheme.Sand;

    protected override void Awake()
    {
        var scene = RenderScene.Of(world);
        scene.background = theme.Background;
        theme.ApplyTo(scene.light);
        var cameras = new List<Camera>();
        world.FindObjectsOfType(cameras);
        foreach (var camera in cameras) camera.backgroundColor = theme.Background.ToVector4();

        var music = Config.Of(world)?.bpm;
        if (music == null || !SoundBank.Shared.TryGet(theme.Music, out var clip) || music.clip == clip) return;
        bool playing = music.isPlaying;
        music.clip = clip;
        if (playing) music.Play();
    }
}
