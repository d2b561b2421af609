namespace Varnel.Content;

/// <summary>
/// The floor plans of the three shops, one per level template (element 1, the first played, is
/// <see cref="First"/>). Each shop's look and economy is in its own file; the plan is <see cref="ShopPlan"/>.
/// </summary>
public static class ShopLayouts
{
    public static void First(Transform root) => ShopFirst.Build(root);

    public static void Second(Transform root) => ShopSecond.Build(root);

    public static void Third(Transform root) => ShopThird.Build(root);
}
