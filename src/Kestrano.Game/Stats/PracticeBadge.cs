using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>Shows its label during a practice game only, so the player knows the values are not the usual draw.</summary>
public sealed class PracticeBadge : Component
{
    public Label? Text;

    protected override void Awake()
    {
        bool practising = Services.TryGet<PracticeSession>()?.Current != null;
        if (Text != null)
            Text.Text = Services.Get<IPlatform>().IsJapanese ? "にがて れんしゅう" : "Practice: your weak values";
        SceneObject.SetActive(practising);
    }
}
