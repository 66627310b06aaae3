using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Raised after a sale, with the product sold.</summary>
public sealed class SaleEvent : GameEvent<ProductController>
{
}
