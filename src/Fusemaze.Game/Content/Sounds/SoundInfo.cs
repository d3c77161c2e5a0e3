using Fusemaze.Game.Content.Models;

namespace Fusemaze.Game.Content.Sounds;

/// <summary>Which volume a clip follows: the music slider or the effects slider.</summary>
public enum SoundGroup
{
    Music = 0,
    Effects = 1,
}

/// <summary>What a clip of the sound bank is for: its name, its volume group, whether its source loops it.</summary>
public sealed record SoundInfo(string Name, SoundGroup Group, bool Loop, string Description);
