using Quillmere.Data;
using Quillmere.World;

namespace Quillmere.Tests.World;

/// <summary>The dog on the desktop noticing a pointer that rests near it, and a double-click petting it.</summary>
[Collection("game")]
public sealed class DogNoticesTests
{
    [Fact]
    public void A_resting_pointer_stops_the_dog_turns_it_that_way_and_wags_then_it_walks_on()
    {
        using var p = PetHost.Start();
        var dog = p.Dog;
        dog.IsMove = true;
        dog.Face(false);
        Companion.Notice(dog, pointerLeft: true);
        p.Host.Step();
        Assert.Equal(DogActions.Doing.Noticing, p.Actions.Now);
        Assert.True(dog.isFlipX, "the dog did not turn to the pointer on its left");
        Assert.True(dog.Paused, "the walk went on under the pointer");
        Assert.Equal("IdleHappy", p.Anim.CurrentState);
        var at = dog.Transform.LocalPosition;

        // As long as the pointer rests, the dog keeps looking; it turns as the pointer crosses.
        for (int i = 0; i < 90; i++)
        {
            Companion.Notice(dog, pointerLeft: i < 45);
            p.Host.Step();
        }
        Assert.False(dog.isFlipX);
        Assert.Equal(at, dog.Transform.LocalPosition);
        Assert.Equal(DogActions.Doing.Noticing, p.Actions.Now);

        // Gone: a moment later the dog is back to its wandering.
        p.Host.StepSeconds(1);
        Assert.Equal(DogActions.Doing.Nothing, p.Actions.Now);
        Assert.False(dog.Paused);
    }

    [Fact]
    public void Eating_or_fetching_is_not_interrupted_by_a_pointer()
    {
        using var p = PetHost.Start();
        var dog = p.HoldStill();
        Assert.True(p.Actions.Throw(new System.Numerics.Vector2(3, 0.5f)));
        var doing = p.Actions.Now;
        Companion.Notice(dog, pointerLeft: !dog.isFlipX);
        Assert.Equal(doing, p.Actions.Now);
    }

    [Fact]
    public void A_double_click_pets_with_the_same_hourly_allowance_as_a_stroke_and_while_noticing_too()
    {
        using var p = PetHost.Start();
        var dog = p.HoldStill();
        int joy = PUB.KaiXin;
        Companion.Notice(dog, pointerLeft: false);
        p.Host.Step();
        Companion.Pet(dog);
        Assert.Equal(DogActions.Doing.Petting, p.Actions.Now);
        p.Host.Step();
        Assert.Equal("Pet", p.Anim.CurrentState);
        for (int i = 0; i < 12; i++) Companion.Pet(dog);
        Assert.Equal(joy + PetPlay.StrokeLimit, PUB.KaiXin);
    }
}
