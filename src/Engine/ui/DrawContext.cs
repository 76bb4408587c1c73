namespace engine.ui;

/// <summary>What a graphic needs while drawing: its canvas, the list and the alpha inherited from groups.</summary>
public struct DrawContext
{
    public readonly Canvas Canvas;
    public readonly DrawList2D List;
    public float Alpha;

    public DrawContext(Canvas canvas, DrawList2D list, float alpha) { Canvas = canvas; List = list; Alpha = alpha; }
}
