using System.Reflection;
using Nightward.Platform;

namespace Nightward.Tests.Platform;

public sealed class ServerManageTests
{
    // Code written against the holder reads its one field; it has nothing else to call.
    [Fact]
    public void The_holder_has_one_field_for_the_broker_link_and_no_operations()
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var type = typeof(ServerManage);
        var field = Assert.Single(type.GetFields(declared));
        Assert.Equal(("mClient", typeof(MqttLink)), (field.Name, field.FieldType));
        Assert.Empty(type.GetMethods(declared));
        Assert.Null(new ServerManage().mClient);
    }
}
