/*
 * Packs box 1 with two apples in compartment 2, a sandwich in compartment 1 and milk in
 * compartment 3; callers open the box first with OpenBox(1).
 */
using Tiffin.Content.Automation;
using Tiffin.Content.Tests.Levels;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>The first level's order, packed into its first box.</summary>
internal static class FirstLevel
{
    public static void Pack(LevelPlayer p)
    {
        p.Do(AutomationStep.Drag("Food_Apple_1", "Compartment_1_2"));
        p.Do(AutomationStep.Drag("Food_Apple_2", "Compartment_1_2"));
        p.Do(AutomationStep.Drag("Food_Sandwich_1", "Compartment_1_1"));
        p.Do(AutomationStep.Drag("Food_Milk_1", "Compartment_1_3"));
    }
}
