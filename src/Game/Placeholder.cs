namespace Kitchenette.Game; internal static class Placeholder { }
