/*
 * A click mutes or unmutes the chosen kind through SoundManager, then sets the flag and picture at
 * once. Each update reads the service's state back into IsMute, so a mute made elsewhere shows
 * here too. A value written to IsMute from outside therefore lasts only until the next update.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Tolvar.Services.GameTools.Sound;

// A button that mutes and unmutes a kind of sound, showing the unmute picture while it is muted.
public sealed class MuteButtonComponent : Component
{
    public enum MuteType
    {
        Music = 0,
        FX = 1,
        All = 2,
    }

    public MuteType ActiveMute;
    public bool IsMute;
    public Sprite? MuteSoundImage;
    public Sprite? UnMuteSoundImage;

    public void Mute()
    {
        switch (ActiveMute)
        {
            case MuteType.Music: SoundManager.MuteMusic(); break;
            case MuteType.FX: SoundManager.MuteFX(); break;
            default: SoundManager.MuteAll(); break;
        }
        IsMute = true;
        RefreshImage();
    }

    public void UnMute()
    {
        switch (ActiveMute)
        {
            case MuteType.Music: SoundManager.UnMuteMusic(); break;
            case MuteType.FX: SoundManager.UnMuteFX(); break;
            default: SoundManager.UnMuteAll(); break;
        }
        IsMute = false;
        RefreshImage();
    }

    public void OnClick()
    {
        if (IsMute) UnMute();
        else Mute();
    }

    protected override void OnUpdate()
    {
        // All counts as muted only when both kinds are: with music muted and FX on this is false,
        // so the next click mutes both.
        IsMute = ActiveMute switch
        {
            MuteType.Music => SoundManager.IsMusicMuted,
            MuteType.FX => SoundManager.IsFXMuted,
            _ => SoundManager.IsFXMuted && SoundManager.IsMusicMuted,
        };
        RefreshImage();
    }

    private void RefreshImage()
    {
        // Without a UIImage on this object the picture step is skipped and muting still works.
        if (GetComponent<UIImage>() is { } image) image.Sprite = IsMute ? UnMuteSoundImage : MuteSoundImage;
    }
}
