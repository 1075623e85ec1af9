using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>One set of box-choice buttons and the content switch that selects it.</summary>
public sealed class UIBoxesTest
{
    internal Transform? _boxes;
    internal ContentType _contentType;

    public UIBoxesTest() { }

    public UIBoxesTest(Transform boxes, ContentType contentType)
    {
        _boxes = boxes;
        _contentType = contentType;
    }

    public Transform? Boxes => _boxes;
    public ContentType ContentType => _contentType;
}
