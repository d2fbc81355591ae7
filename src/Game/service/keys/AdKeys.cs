using System.Reflection;

namespace Ortelo;

/// <summary>The product's ad unit ids and attribution tokens; every key is none in the base class.</summary>
public class AdKeys
{
    public virtual string? MaxInterstitialAdUnitId => null;
    public virtual string? MaxRewardedAdUnitId => null;
    public virtual string? MaxBannerAdUnitId => null;
    public virtual string? AdjustAppToken => null;
    public virtual string? AdjustEngagementEventToken => null;
    public virtual string? AdjustLevelEndEventToken => null;
    public virtual string? AdjustLevelLoopEventToken => null;
    public virtual string? AdjustLevelStartEventToken => null;
    public virtual string? AdjustPurchaseEventToken => null;
    public virtual string? AdjustSessionStartEventToken => null;

    public static AdKeys Instantiate() => InstantiateDerivative<AdKeys>();

    /// <summary>Creates the app's first class derived from <typeparamref name="TBase"/>, or the base itself with an error.</summary>
    public static TBase InstantiateDerivative<TBase>() where TBase : class, new()
    {
        var baseType = typeof(TBase);
        foreach (var type in typeof(AdKeys).Assembly.GetTypes())
        {
            if (type == baseType || type.IsAbstract || !baseType.IsAssignableFrom(type)) continue;
            var ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (ctor != null) return (TBase)ctor.Invoke(null);
        }
        Log.Error(baseType.Name + " の派生クラスが見当たりません。");
        return new TBase();
    }
}
