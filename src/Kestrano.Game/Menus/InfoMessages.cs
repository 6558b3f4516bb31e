namespace Kestrano.Game.Menus;

/// <summary>The texts of the information dialog, by order. They are shown exactly as they stand.</summary>
public static class InfoMessages
{
    public const string Error = "通信ERROR \nネットワークに接続できませんでした..";

    /// <summary>The orders whose message also shows the second button, with their texts.</summary>
    public static readonly IReadOnlyDictionary<string, string> WithNgButton = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        // The backspace after the heading is part of the message as it was written.
        ["Korvel"] = "モード「こるべる」\b\n制限時間無しの学習モードです。回答した元素記号が実績解除されます。アナタだけの周期表を完成させましょう！",
        ["Challenge"] = "モード「ちゃれんじ」\n60秒間の正解数を競うモードです。オンラインランキングに参加してTOPを目指しましょう！",
        ["Low"] = "レベル「LoW」\n原子番号1番「水素」から、原子番号36番「クリプトン」までランダムに出題されます。",
        ["Middle"] = "レベル「MiddlE」\n原子番号37番「ルビジウム」から、原子番号86番「ラドン」までランダムに出題されます。",
        ["High"] = "レベル「HigH」\n原子番号87番「フランジウム」から、原子番号118番「オガネソン」までランダムに出題されます。",
        ["All"] = "レベル「ALL」\n原子番号1番「水素」から、原子番号118番「オガネソン」まで全ての原子がランダムに出題される難易度MAXのレベルです。",
        ["Reset"] = "ランキングName以外全ての記録(周期表含む)をリセットします。よろしいですか？",
    };

    /// <summary>The level notices, keyed on the level value that unlocks them.</summary>
    public static readonly IReadOnlyDictionary<int, string> LevelUp = new Dictionary<int, string>
    {
        [2] = "レベル「Middle」がプレイ可能になりました！",
        [4] = "レベル「High」がプレイ可能になりました！",
        [6] = "レベル「ALL」がプレイ可能になりました！",
    };
}
