using engine;
using voskador.core;

namespace pomdrift.gatcha;

/// <summary>
/// The stream from the tap into the glass. It grows while the tap is open and holds at 0.4; once closed it runs on
/// until it passes 1. The glass fills while the stream is between 0.3 (it reaches the glass) and 0.6 (its tail has
/// fallen in), one glass per second.
/// </summary>
public class GatchaLiquidFlow : ModelBehaviour<Gatcha>
{
    public const string LIQUID_FLOW = "_Level";
    public const string LIQUID_DEBUG = "_Debug";

    public const float HOLD = 0.4f;
    public const float REACHES_GLASS = 0.3f;
    public const float TAIL_IN_GLASS = 0.6f;

    public Material? liquidFlowMaterial;
    public float liquidFlow;

    protected override void OnUpdate()
    {
        if (model is null) return;
        float dt = Time.DeltaTime;
        bool ranOut = false;
        if (model.liquidFlowOpen) liquidFlow = Math.Clamp(liquidFlow + dt, 0f, HOLD);
        else if (liquidFlow > 0f)
        {
            liquidFlow += dt;
            if (liquidFlow > 1f)
            {
                liquidFlow = 0f;
                ranOut = true;
            }
        }
        if (!ranOut && liquidFlow >= REACHES_GLASS && liquidFlow <= TAIL_IN_GLASS) model.FillGlass(dt);
        if (liquidFlowMaterial is null) return;
        liquidFlowMaterial.SetFloat(LIQUID_FLOW, liquidFlow);
        // The stream's length down to the liquid in the glass: 11.2 over an empty glass, 3.0 over a full one.
        liquidFlowMaterial.SetFloat(LIQUID_DEBUG, 11.2f - 8.2f * Math.Clamp(model.FillAmount, 0f, 1f));
    }
}
