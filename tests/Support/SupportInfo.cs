namespace Halvorn.Tests.Support; public static class SupportInfo { public const string Name = "support"; }
