using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>
/// One button of a table of buttons: where it sits, what it says and which handler of the
/// component <typeparamref name="T"/> it calls. Lists of buttons are written as arrays of these.
/// </summary>
internal sealed record ButtonRow<T>(
    string Name,
    Vector2 Anchor,
    Vector2 Center,
    Vector2 Size,
    string Caption,
    Color Face,
    Func<T, Action> Handler,
    float FontSize = 26f)
{
    public GameObject Build(Transform parent, T target) =>
        Ui.Button(Name, parent, Anchor, Center, Size, GameTexts.Get(Caption), Face, Handler(target), FontSize).GameObject;
}
