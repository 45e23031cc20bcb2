using Hornbill.Engine.Core;

namespace Hornbill.Engine.Tests.Serialization.TwinA
{
    /// <summary>Shares its simple name with <see cref="TwinB.SerialTwin"/>, so files must use the full name.</summary>
    public sealed class SerialTwin : Behaviour
    {
        public int a;
    }
}

namespace Hornbill.Engine.Tests.Serialization.TwinB
{
    public sealed class SerialTwin : Behaviour
    {
        public int b;
    }
}
