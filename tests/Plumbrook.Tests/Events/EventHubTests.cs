/*
 * Checks that the delegates in the Events groups act as ordinary multicast delegates: listeners
 * run in the order added, removal takes out just the one named, and an exception thrown by a
 * listener comes out of the raising call. The groups are static and outlive a test, so both tests
 * detach their listeners in a finally block.
 */
using Velmora.Corvana;

// Not "Plumbrook.Tests.Events": that namespace would hide the hub's Events class from every test namespace.
namespace Plumbrook.Tests.EventHub;

public class EventHubTests
{
    [Fact]
    public void ListenersRunInTheOrderAddedAndRemovingOneLeavesTheOther()
    {
        var heard = new List<string>();
        Action<decimal> first = amount => heard.Add($"first {amount}");
        Action<decimal> second = amount => heard.Add($"second {amount}");
        var slot = Events.Wallet;
        slot.onBalanceUpdated += first;
        slot.onBalanceUpdated += second;
        try
        {
            slot.onBalanceUpdated?.Invoke(1.5m);
            slot.onBalanceUpdated -= first;
            slot.onBalanceUpdated?.Invoke(2m);
        }
        finally
        {
            // Removing a delegate that is already gone does nothing, so this line is harmless
            // after the removal above and still cleans up when an earlier line threw.
            slot.onBalanceUpdated -= first;
            slot.onBalanceUpdated -= second;
        }
        Assert.Equal(new[] { "first 1.5", "second 1.5", "second 2" }, heard);
    }

    [Fact]
    public void AFailingListenerReachesTheRaiserAndGroupsAreNeverReplaced()
    {
        var group = Events.TermsOfService;
        Action failing = () => throw new InvalidOperationException("listener broke");
        group.OnAccepted += failing;
        try { Assert.Throws<InvalidOperationException>(() => group.OnAccepted?.Invoke()); }
        finally { group.OnAccepted -= failing; }
        Assert.Same(group, Events.TermsOfService);
    }
}
