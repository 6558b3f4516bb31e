using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>
/// The tile spawner. Once a question is set it draws the six values (the answer and five near misses within ten
/// of it); a tenth of a second after it was armed it creates the six tiles around its own position.
/// </summary>
public sealed class RdmAnser : GameBehaviour
{
    private const float SpawnDelaySeconds = 0.1f;

    public int[] kazu = new int[6];
    private readonly Template?[] _chosen = new Template?[6];
    public int[] Hoge = Array.Empty<int>();
    public bool loop;
    public bool loop2;
    public float time;

    // The game's course draws from the scene's own seeded source, so a recorded game plays back the same.
    private IRandomSource? _course;
    private IRandomSource Course => _course ??= Services.TryGet<CourseRandom>() ?? Random;

    // Text01 … Text72 of the scene's description, held by value (index = value).
    private readonly Template?[] _tiles = new Template?[GoButton.HighestValue + 1];

    protected override void Start()
    {
        loop = true;
        loop2 = true;
        for (int n = 1; n <= GoButton.HighestValue; n++) _tiles[n] = LoadTemplate(PlayTemplatePaths.Tile(n));
    }

    protected override void FixedUpdate()
    {
        time += GameTime.FixedDeltaTime;
        if (loop && !MasterData.Srt)
        {
            AnserSet();
            loop = false;
        }
        if (loop2 && !MasterData.Srt && time > SpawnDelaySeconds)
        {
            GameMg.ComboTimer = 0f;
            var origin = Transform.Position;
            var euler = Transform.EulerAngles;
            for (int e = 0; e < 6; e++)
            {
                if (kazu[e] is >= 1 and <= GoButton.HighestValue) _chosen[e] = _tiles[kazu[e]];
                if (!GameMg.Move || _chosen[e] is not { } template) continue;
                var tile = Instantiate(template, origin, euler);
                float s = Course.Range(1.0f, 1.2f);
                tile.TweenScale(new Vector3(s, s, 0), 0.15f);
                float dx = Course.Range(-0.3f, 0.3f);
                float dy = Course.Range(-0.3f, 0.3f);
                tile.TweenMove(new Vector3(origin.X + dx, origin.Y + dy, origin.Z), 0f);
                tile.SetParent(SceneObject, keepWorld: true);
            }
            loop2 = false;
        }
    }

    private void AnserSet()
    {
        int a = GameMg.AnserTrue;
        int lo = Math.Max(a - 10, 1);
        int hi = Math.Min(a + 10, 100);
        Hoge = new int[Math.Max(0, hi - lo)];
        for (int k = 0; k < Hoge.Length; k++) Hoge[k] = lo + k;

        // Every index may swap with any index, itself and earlier ones included: this is deliberately not a
        // Fisher–Yates shuffle, so the draw keeps the odds the game has always had.
        for (int k = 0; k < Hoge.Length; k++)
        {
            int r = Course.Range(0, Hoge.Length);
            (Hoge[k], Hoge[r]) = (Hoge[r], Hoge[k]);
        }

        kazu = new int[6];
        kazu[0] = a;
        int cursor = 0;
        for (int k = 1; k < 6 && cursor < Hoge.Length; k++)
        {
            if (Hoge[cursor] == a) cursor++;
            if (cursor >= Hoge.Length) break;
            kazu[k] = Hoge[cursor];
            cursor++;
        }
    }

    internal void DestroyRandomAnser()
    {
        foreach (var child in SceneObject.Children) Destroy(child);
        time = 0f;
        loop = true;
        loop2 = true;
    }
}
