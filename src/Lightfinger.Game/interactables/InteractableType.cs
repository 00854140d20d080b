namespace Lightfinger.Game.Interactables;

/// <summary>The kind of item; the hand picks its pose and pivot from it.</summary>
public enum InteractableType
{
    CoffeeCup = 0,
    BriefcaseButton = 1,
    MoneyDeck = 2,
    Key = 3,
    StealingBag = 4,
    KeyHole = 5,
    Ring = 6,
    BagHolder = 7,
}

/// <summary>The shape of an item's interaction trigger.</summary>
public enum ColliderType
{
    Box = 0,
    Sphere = 1,
}
