/*
 * Lists the types a compiled module mentions by walking its Cecil metadata. Read visits each type
 * and OfType collects what that type names in its declarations, attributes and method bodies. The
 * local functions there all end in Add, which has Parts break a compound type into plain ones.
 * Repeated mentions are kept, so a caller that wants a set has to reduce them.
 */
using Mono.Cecil;

namespace Delve.Game.Tests;

/// <summary>
/// Every type one compiled assembly names from its own types: signatures, base types, fields,
/// attributes, generic arguments, locals and the operands of method bodies.
/// </summary>
public static class AssemblyReferences
{
    /// <summary>One use of a type: who names it, and the type named.</summary>
    public readonly record struct Use(TypeDefinition Owner, string Member, TypeReference Named);

    /// <summary>
    /// Runs lazily, one type at a time, so the module must stay open until the caller has finished
    /// enumerating. GetTypes includes nested types, which therefore appear as owners themselves.
    /// </summary>
    public static IEnumerable<Use> Read(ModuleDefinition module)
    {
        foreach (var type in module.GetTypes())
        {
            foreach (var use in OfType(type))
            {
                yield return use;
            }
        }
    }

    /// <summary>The outermost type a (possibly nested) type sits in: it carries the namespace.</summary>
    public static TypeReference Outermost(TypeReference type)
    {
        // A nested type's own namespace is empty in the metadata, so the walk goes up through
        // DeclaringType: for C inside B inside A it ends at A. A type that is not nested comes
        // back as it is.
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }

        return type;
    }

    /// <summary>
    /// Mentions by the type itself are labelled with its full name, those by a member with the
    /// type's name, a dot and the member's name. Overloads therefore share one label.
    /// </summary>
    private static IEnumerable<Use> OfType(TypeDefinition type)
    {
        var name = type.FullName;
        var found = new List<(string, TypeReference)>();
        // Null is allowed and adds nothing, which spares the callers a check for a missing base
        // type or catch type.
        void Add(string member, TypeReference? t)
        {
            foreach (var part in Parts(t))
            {
                found.Add((member, part));
            }
        }

        void AddAttributes(string member, ICustomAttributeProvider provider)
        {
            foreach (var a in provider.CustomAttributes)
            {
                Add(member, a.AttributeType);
                // Named arguments wrap the same kind of value as constructor arguments, so they
                // are unwrapped here and both go the same way.
                foreach (var arg in a.ConstructorArguments.Concat(a.Fields.Concat(a.Properties).Select(n => n.Argument)))
                {
                    AddValue(member, arg);
                }
            }
        }

        // An attribute's argument or an instruction's operand: whatever in it can name a type.
        void AddValue(string member, object? value)
        {
            // Values that match no case, such as numbers, strings, branch targets and a null
            // operand, name no type and are skipped.
            switch (value)
            {
                case TypeReference t:
                    Add(member, t);
                    break;
                case MethodReference called:
                    AddMethod(member, called);
                    break;
                case FieldReference field:
                    Add(member, field.DeclaringType);
                    Add(member, field.FieldType);
                    break;
                case CallSite site:
                    Add(member, site.ReturnType);
                    foreach (var p in site.Parameters)
                    {
                        Add(member, p.ParameterType);
                    }

                    break;
                case CustomAttributeArgument arg:
                    Add(member, arg.Type);
                    // The value can be a type, an array of arguments or, for a parameter declared
                    // as object, another argument, hence the recursion.
                    AddValue(member, arg.Value);
                    break;
                case CustomAttributeArgument[] many:
                    foreach (var m in many)
                    {
                        AddValue(member, m);
                    }

                    break;
            }
        }

        void AddGenericParameters(string member, IGenericParameterProvider provider)
        {
            foreach (var g in provider.GenericParameters)
            {
                AddAttributes(member, g);
                foreach (var c in g.Constraints)
                {
                    // Parts drops the generic parameter itself, so the constraints are where its
                    // declaration names real types.
                    Add(member, c.ConstraintType);
                }
            }
        }

        void AddMethod(string member, MethodReference m)
        {
            Add(member, m.DeclaringType);
            Add(member, m.ReturnType);
            foreach (var p in m.Parameters)
            {
                Add(member, p.ParameterType);
            }

            // In a call such as GetSystem<NavSystem>() the signature speaks of the method's own
            // type parameter, which Parts drops. The type in the brackets is found here alone.
            if (m is GenericInstanceMethod g)
            {
                foreach (var arg in g.GenericArguments)
                {
                    Add(member, arg);
                }
            }
        }

        // The base type is null for an interface.
        Add(name, type.BaseType);
        foreach (var i in type.Interfaces)
        {
            Add(name, i.InterfaceType);
        }

        AddAttributes(name, type);
        AddGenericParameters(name, type);
        // Fields, properties and events each call their type something else, so they are brought
        // into one tuple shape and share the loop below. A property's type turns up again through
        // its accessors, which are among the methods.
        var typedMembers = type.Fields.Select(f => (f.Name, Type: f.FieldType, Provider: (ICustomAttributeProvider)f))
            .Concat(type.Properties.Select(p => (p.Name, Type: p.PropertyType, Provider: (ICustomAttributeProvider)p)))
            .Concat(type.Events.Select(e => (e.Name, Type: e.EventType, Provider: (ICustomAttributeProvider)e)));
        foreach (var (memberName, memberType, provider) in typedMembers)
        {
            var member = name + "." + memberName;
            Add(member, memberType);
            AddAttributes(member, provider);
        }

        foreach (var m in type.Methods)
        {
            var member = name + "." + m.Name;
            AddMethod(member, m);
            AddAttributes(member, m);
            // Attributes on the return value are stored apart from those on the method.
            AddAttributes(member, m.MethodReturnType);
            foreach (var p in m.Parameters)
            {
                AddAttributes(member, p);
            }

            AddGenericParameters(member, m);
            // An explicit interface implementation names the interface's method here.
            foreach (var o in m.Overrides)
            {
                AddMethod(member, o);
            }

            // Abstract and extern methods have no body to read.
            if (!m.HasBody)
            {
                continue;
            }

            foreach (var v in m.Body.Variables)
            {
                Add(member, v.VariableType);
            }

            foreach (var h in m.Body.ExceptionHandlers)
            {
                // Null for a handler that catches no type, such as a finally block.
                Add(member, h.CatchType);
            }

            foreach (var instruction in m.Body.Instructions)
            {
                AddValue(member, instruction.Operand);
            }
        }

        return found.Select(f => new Use(type, f.Item1, f.Item2));
    }

    /// <summary>The plain types a signature is made of: element types, generic arguments, modifiers.</summary>
    private static IEnumerable<TypeReference> Parts(TypeReference? type)
    {
        // GenericInstanceType, the modifier types and FunctionPointerType are all
        // TypeSpecifications too. They must come before that general case, which follows the
        // element type alone and would lose their arguments.
        switch (type)
        {
            case null:
            case GenericParameter:
                yield break;
            // For example, Dictionary<string, List<int[]>> gives Dictionary, string, List and int.
            case GenericInstanceType g:
                foreach (var p in Parts(g.ElementType).Concat(g.GenericArguments.SelectMany(Parts)))
                {
                    yield return p;
                }

                break;
            // An init accessor, for one, returns void with the modifier IsExternalInit, and both
            // are reported.
            case IModifierType m:
                foreach (var p in Parts(m.ModifierType).Concat(Parts(m.ElementType)))
                {
                    yield return p;
                }

                break;
            case FunctionPointerType f:
                foreach (var p in Parts(f.ReturnType).Concat(f.Parameters.SelectMany(x => Parts(x.ParameterType))))
                {
                    yield return p;
                }

                break;
            // Arrays, pointers and by-ref types are peeled one layer per call, so int[][] takes
            // two to reach int.
            case TypeSpecification s:
                foreach (var p in Parts(s.ElementType))
                {
                    yield return p;
                }

                break;
            default:
                yield return type;
                break;
        }
    }
}
