using Teskal.Engine;

namespace Teskal;

/// <summary>Plays one-shot sounds from animation events and buttons.</summary>
public class MusicMgr_EFM : Component
{
    public void Play(GameObject audio) => MusicCtrl.PlayAudio(audio);
}
