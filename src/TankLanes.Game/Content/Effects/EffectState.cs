using TankLanes.Engine.Rendering;

namespace TankLanes.Game.Content.Effects;

/// <summary>How one state of an effect plays: frame rate, looping, and what a once-state does at its end.</summary>
internal sealed record EffectState(FrameSet frames, float fps, bool loop, AnimationEnd end = AnimationEnd.Hide)
{
    public string name => frames.state;

    public SpriteAnimation ToAnimation(SpriteSheet sheet) =>
        new(name, FrameSheet.Frames(sheet, name, frames.count), fps, loop, end);
}
