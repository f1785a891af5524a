#!/usr/bin/env bash
# Installs the system packages the game and its tests need, when they are missing.
set -euo pipefail

PACKAGES=(xvfb xauth libgl1-mesa-dri libglx-mesa0 fonts-dejavu-core fonts-wqy-microhei sox)
# The C toolchain links the natively compiled game executable.
PACKAGES+=(gcc libc6-dev zlib1g-dev)
# The backend's server store; its tests start a throw-away server of their own. Without it only
# those tests are skipped.
OPTIONAL_PACKAGES=(postgresql)

SUDO=""
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
updated=""

install() {
  local missing=()
  for p in "$@"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  echo "Installing: ${missing[*]}"
  if [ -z "$updated" ]; then $SUDO apt-get update -qq && updated=1; fi
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${missing[@]}" >/dev/null
}

install "${PACKAGES[@]}"
install "${OPTIONAL_PACKAGES[@]}" || echo "Could not install ${OPTIONAL_PACKAGES[*]}: its tests will be skipped." >&2

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK (dotnet) is required." >&2
  exit 1
fi
